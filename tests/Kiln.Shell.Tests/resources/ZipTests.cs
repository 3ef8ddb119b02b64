/*
 * Exercises Zip on real folders: archives built in memory or packed from a source folder are
 * unpacked below a temp directory, then the written tree, the returned error list and the progress
 * values are checked. Enc encrypts with the fixture key and the unpacking side gets the fixture
 * cipher, so a payload reads back only when the two match. A bad entry comes back as a string in
 * the list while the rest goes on, but a stream that is no zip throws. xUnit makes a new instance
 * for each test case, so directory and log capture are not shared between cases.
 */
using System.Text;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Tests.Resources;

public sealed class ZipTests : IDisposable
{
    private readonly string _dir = ResourceFixtures.NewTempDir("zip");
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        ResourceFixtures.DeleteDir(_dir);
    }

    /// <summary>
    /// A child of _dir rather than _dir itself: an entry that climbs out with ".." would land in
    /// _dir, where the test for hostile names looks for it.
    /// </summary>
    private string Target => Path.Combine(_dir, "target");

    private static byte[] Enc(string text) => AesTool.Encrypt(Encoding.UTF8.GetBytes(text), ResourceFixtures.Key);

    /// <summary>
    /// A missing rename map becomes an empty one, and progress values are dropped when the test
    /// passes no list to collect them.
    /// </summary>
    private IReadOnlyList<string> Unzip(MemoryStream archive, bool is32Bit = false, Dictionary<string, string>? rename = null, List<float>? progress = null) =>
        Zip.UnZipDirectory(archive, Target, rename ?? new(), f => progress?.Add(f), 2048, ResourceFixtures.Cipher, is32Bit);

    [Fact]
    public void Backslash_names_become_slashes_text_is_copied_and_the_rest_is_decrypted()
    {
        var progress = new List<float>();
        var errors = Unzip(ResourceFixtures.Archive(
            ("docs\\read me.txt", Encoding.UTF8.GetBytes("plain text")),
            ("ui\\panel.ab", Enc("bundle bytes")),
            ("dir/", [])), progress: progress);

        Assert.Empty(errors);
        Assert.Equal("plain text", File.ReadAllText(Path.Combine(Target, "docs", "read me.txt")));
        Assert.Equal("bundle bytes", File.ReadAllText(Path.Combine(Target, "ui", "panel.ab")));
        // Three entries give three progress calls, so the bare directory entry counts as well, and
        // the last value has to be exactly 1.
        Assert.Equal(3, progress.Count);
        Assert.Equal(1f, progress[^1]);
        Assert.True(progress.SequenceEqual(progress.Order()));
    }

    [Theory]
    [InlineData(false, "lua64_main.lua.ab", "lua32_main.lua.ab")]
    [InlineData(true, "lua32_main.lua.ab", "lua64_main.lua.ab")]
    public void Script_bundles_of_the_other_word_size_are_skipped(bool is32Bit, string kept, string skipped)
    {
        var progress = new List<float>();
        // luaconfig.ab also starts with "lua" but has neither word-size prefix, so it has to be
        // written in both cases.
        var errors = Unzip(ResourceFixtures.Archive((kept, Enc("k")), (skipped, Enc("s")), ("luaconfig.ab", Enc("c"))), is32Bit, progress: progress);

        Assert.Empty(errors);
        Assert.True(File.Exists(Path.Combine(Target, kept)));
        Assert.False(File.Exists(Path.Combine(Target, skipped)));
        Assert.True(File.Exists(Path.Combine(Target, "luaconfig.ab")));
        // The skipped bundle still moves the progress on; otherwise a run that skips entries would
        // end below 1.
        Assert.Equal(3, progress.Count);
    }

    [Fact]
    public void The_rename_map_gives_the_written_name()
    {
        // The mapped name may hold a folder that does not exist yet, so unpacking has to create
        // "new" before it writes name.ab.
        var errors = Unzip(ResourceFixtures.Archive(("old.ab", Enc("x"))), rename: new() { ["old.ab"] = "new/name.ab" });
        Assert.Empty(errors);
        Assert.Equal("x", File.ReadAllText(Path.Combine(Target, "new", "name.ab")));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("a/../../escape.txt")]
    [InlineData("/abs/escape.txt")]
    [InlineData("\\abs\\escape.txt")]
    [InlineData("C:/escape.txt")]
    [InlineData("C:escape.txt")]
    [InlineData("\\\\?\\C:\\escape.txt")]
    [InlineData("a//b.txt")]
    public void A_name_that_would_leave_the_target_is_refused_and_the_rest_goes_on(string hostile)
    {
        var errors = Unzip(ResourceFixtures.Archive((hostile, Encoding.UTF8.GetBytes("evil")), ("good.txt", Encoding.UTF8.GetBytes("good"))));

        var error = Assert.Single(errors);
        // The error quotes the name as it stands in the archive, before backslashes are turned,
        // and the same string must reach the log.
        Assert.Contains(hostile, error);
        Assert.Contains(error, _log.Errors);
        Assert.Equal(["good.txt"], ResourceFixtures.ReadTree(Target).Keys);
        // "../escape.txt" would show up here as a second entry next to "target".
        Assert.Equal(["target"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void An_entry_that_cannot_be_decrypted_leaves_no_file_and_the_next_entry_follows()
    {
        // wrong.ab is encrypted under another pass phrase and empty.ab has no ciphertext at all,
        // so both fail. empty.txt is copied without decryption, which makes zero bytes a valid
        // file. Errors keep the order of the entries.
        var errors = Unzip(ResourceFixtures.Archive(
            ("wrong.ab", AesTool.Encrypt(new byte[100], "another pass phrase")),
            ("empty.ab", []),
            ("empty.txt", []),
            ("fine.ab", Enc("fine"))));

        Assert.Equal(2, errors.Count);
        Assert.Contains("wrong.ab", errors[0]);
        Assert.Contains("empty.ab", errors[1]);
        Assert.Equal(["empty.txt", "fine.ab"], ResourceFixtures.ReadTree(Target).Keys);
    }

    [Fact]
    public void Archives_made_from_a_folder_list_their_files_with_slashes_and_unpack_again()
    {
        var src = Path.Combine(_dir, "src");
        Directory.CreateDirectory(Path.Combine(src, "sub"));
        File.WriteAllText(Path.Combine(src, "a.txt"), "A");
        File.WriteAllBytes(Path.Combine(src, "sub", "b.ab"), Enc("B"));

        Assert.Equal(["a.txt", "sub/b.ab"], Zip.GetFileList(src));
        var zipPath = Path.Combine(_dir, "out.zip");
        Zip.ZipDerctory(src, zipPath);
        var first = File.ReadAllBytes(zipPath);
        // Packing the unchanged folder again over the existing file must give the same bytes.
        Zip.ZipDerctory(src, zipPath);
        Assert.Equal(first, File.ReadAllBytes(zipPath));

        using var archive = File.OpenRead(zipPath);
        Assert.Empty(Zip.UnZipDirectory(archive, Target, null, null, 4096, ResourceFixtures.Cipher, false));
        Assert.Equal("A", File.ReadAllText(Path.Combine(Target, "a.txt")));
        // b.ab was already encrypted in the source folder and comes out as "B" after one
        // decryption, so packing must not encrypt it again.
        Assert.Equal("B", File.ReadAllText(Path.Combine(Target, "sub", "b.ab")));
    }

    [Fact]
    public void A_stream_that_is_not_a_zip_is_refused_with_a_message_that_says_so()
    {
        using var notZip = new MemoryStream("<html>404 Not Found</html>"u8.ToArray());
        var ex = Assert.Throws<InvalidDataException>(() => Zip.UnZipDirectory(notZip, Target, null, null, 4096, ResourceFixtures.Cipher, false));
        Assert.Contains("(26 bytes) is not a zip file", ex.Message, StringComparison.Ordinal);
        // GetFileSystemEntries throws on a missing folder, so this also requires Target to exist,
        // though empty, after the refusal.
        Assert.Empty(Directory.GetFileSystemEntries(Target));
    }
}
