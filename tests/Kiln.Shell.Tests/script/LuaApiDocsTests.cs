/*
 * Checks the text LuaApiDocs.Build makes, a set of files keyed by their path below the repository
 * root. The first test holds it against the files on disk. The other two look only at the freshly
 * built text, so they can pass while the committed files are out of date.
 */
using Kiln.Shell.Script;
using Kiln.Shell.Tests.Resources;

namespace Kiln.Shell.Tests.Script;

/// <summary>
/// The committed script API reference and language server stubs are what the registry gives. With
/// KILN_WRITE_LUA_API=1 the test writes them instead of comparing.
/// </summary>
public sealed class LuaApiDocsTests
{
    /// <summary>
    /// Printed when the comparison fails, so it can be run as it stands. The filter must match the
    /// class name.
    /// </summary>
    private const string Command = "KILN_WRITE_LUA_API=1 dotnet test tests/Kiln.Shell.Tests --filter LuaApiDocsTests";

    [Fact]
    public void The_committed_API_reference_and_stubs_match_the_registry()
    {
        var root = ResourceFixtures.RepoRoot();
        var files = LuaApiDocs.Build();
        // Writing does not end the test: the comparison below still runs and then shows that Write
        // put down what Build gives.
        if (Environment.GetEnvironmentVariable("KILN_WRITE_LUA_API") == "1")
        {
            LuaApiDocs.Write(root);
        }

        // A missing file counts as stale, and testing for it first keeps ReadAllText from
        // throwing. The texts must be equal to the character, line endings included.
        var stale = files.Where(f => !File.Exists(Path.Combine(root, f.Key)) || File.ReadAllText(Path.Combine(root, f.Key)) != f.Value)
            .Select(f => f.Key).ToList();
        Assert.True(stale.Count == 0, $"Out of date with the script registry: {string.Join(", ", stale)}. Regenerate with: {Command}");
    }

    [Fact]
    public void The_reference_covers_the_host_the_shell_classes_and_the_value_tables()
    {
        var files = LuaApiDocs.Build();
        var md = files[LuaApiDocs.MarkdownPath];
        var stubs = files[LuaApiDocs.ClassStubsPath];

        Assert.StartsWith("# Kiln Lua API\n", md, StringComparison.Ordinal);
        Assert.Contains("## The script host", md, StringComparison.Ordinal);
        Assert.Contains("## LuaListener\n", md, StringComparison.Ordinal);
        Assert.Contains("| `onClick` | property | `function` | read/write |", md, StringComparison.Ordinal);
        Assert.Contains("- `Color`: `{r = number, g = number, b = number, a = number}`", md, StringComparison.Ordinal);
        Assert.Contains("---@class UIEventBool\n", stubs, StringComparison.Ordinal);
        Assert.Contains("---@field OnValueChanged UIEventBool", stubs, StringComparison.Ordinal);
        // Event types with a type argument must appear under a plain class name such as
        // UIEventBool, never in the angle bracket form.
        Assert.DoesNotContain("UIEvent<", stubs, StringComparison.Ordinal);
        Assert.Contains("function LuaHelper.GetType(name) end", stubs, StringComparison.Ordinal);
        Assert.Contains("UpdateBeat = {}", files[LuaApiDocs.HostStubsPath], StringComparison.Ordinal);
    }

    [Fact]
    public void The_host_part_names_every_library_module_that_scripts_can_require()
    {
        var md = LuaApiDocs.Build()[LuaApiDocs.MarkdownPath];
        // The host part is all that comes before the AppConst heading. If that heading goes,
        // IndexOf gives -1 and the slice throws, so the test fails instead of searching the wrong
        // text.
        var host = md[..md.IndexOf("\n## AppConst\n", StringComparison.Ordinal)];
        var (_, modules) = LuaApiDocs.LiveNames();
        // What the state opens (the system packages' modules too: their loaders stand in package.preload
        // when the package is missing) is named where the reference tells what scripts can require.
        var unnamed = modules.Where(m => !host.Contains("`" + m + "`", StringComparison.Ordinal)).ToList();
        // A name counts only between backquotes, so a short module name found inside another word
        // does not pass.
        Assert.True(unnamed.Count == 0, "Not named in the host part of " + LuaApiDocs.MarkdownPath + ": " + string.Join(", ", unnamed));
        Assert.DoesNotContain("not available", host, StringComparison.Ordinal);
    }
}
