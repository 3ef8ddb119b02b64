/*
 * Checks when BuildStamp calls the output of an earlier content build current. Each test makes a
 * real build in its own temporary content folder, changes one thing and asks IsUpToDate, which
 * returns the verdict and gives a reason through its out parameter.
 */
using Kiln.ContentBuilder;

namespace Kiln.Shell.Tests.Resources;

public sealed class BuildStampTests
{
    private static ContentBuildOptions Options(TestContent content, string? key = null) => content.Options(key);

    /// <summary>
    /// The caller owns the returned content and has to dispose it.
    /// </summary>
    private static TestContent Built()
    {
        var content = new TestContent()
            .Write("assets/Text/credits.txt", "v1")
            .Write("lua/main.lua", "print('main')");
        content.Build();
        return content;
    }

    [Fact]
    public void A_build_is_up_to_date_until_a_byte_of_the_content_or_the_output_changes_but_a_touch_is_not_a_change()
    {
        using var content = Built();
        // The reason doubles as the assertion message, so a failure says what was thought to have
        // changed.
        Assert.True(BuildStamp.IsUpToDate(Options(content), out var first), first);

        // Same bytes under a new time: still up to date, and the new time is kept.
        var credits = Path.Combine(content.Root, "assets", "Text", "credits.txt");
        File.SetLastWriteTimeUtc(credits, DateTime.UtcNow.AddMinutes(5));
        Assert.True(BuildStamp.IsUpToDate(Options(content), out _));

        // "v2" is as long as "v1", so a comparison of sizes would miss this change.
        content.Write("assets/Text/credits.txt", "v2");
        Assert.False(BuildStamp.IsUpToDate(Options(content), out var reason));
        Assert.Equal("assets/Text/credits.txt changed", reason);
        content.Build();
        Assert.True(BuildStamp.IsUpToDate(Options(content), out _));
    }

    [Theory]
    [InlineData("added file")]
    [InlineData("removed file")]
    [InlineData("output changed")]
    [InlineData("output removed")]
    [InlineData("other pass phrase")]
    [InlineData("no stamp")]
    public void Anything_that_would_change_the_output_makes_it_out_of_date(string change)
    {
        using var content = Built();
        string? key = null;
        // The bundle built from assets/Text; two of the cases damage or delete it while the input
        // stays the same.
        var text = Path.Combine(content.Output, "server", "1.0.4", "android", "text.ab");
        switch (change)
        {
            case "added file": content.Write("assets/Text/more.txt", "x"); break;
            case "removed file": content.Delete("assets/Text/credits.txt"); break;
            case "output changed": File.AppendAllText(text, "x"); break;
            case "output removed": File.Delete(text); break;
            // No file changes here: only the options differ, which must be enough to make the
            // output stale.
            case "other pass phrase": key = "another pass phrase"; break;
            case "no stamp": File.Delete(Path.Combine(content.Output, BuildStamp.FileName)); break;
        }
        Assert.False(BuildStamp.IsUpToDate(Options(content, key), out var reason));
        Assert.NotEqual("", reason);
    }

    [Fact]
    public void A_failed_build_leaves_no_stamp_that_would_call_the_old_output_current()
    {
        using var content = Built();
        // "if then" is not valid Lua, so this build fails after an earlier one succeeded and left
        // its output behind.
        content.Write("assets/Text/credits.txt", "v2").Write("lua/logic/broken.lua", "if then");
        Assert.Throws<ContentBuildException>(() => content.Build());
        Assert.False(BuildStamp.IsUpToDate(Options(content), out _));
    }
}
