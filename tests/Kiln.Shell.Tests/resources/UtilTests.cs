/*
 * Checks the static helpers of Util one group at a time: digests, random strings, logging, number
 * conversion and look-ups in the node tree. Each test gets a fresh ShellWorld, whose root folder
 * holds the scratch files. The logging tests also touch process-wide state, the EngineLog event
 * and AppConst.IsLogger, so a listener must be detached again when its test ends.
 */
using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Tests.Resources;

public sealed class UtilTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Digests_and_hex()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.MD5("abc"));
        // The digits are lower case and keep leading zeros, two for each byte.
        Assert.Equal("0fa0", Util.HEX([0x0F, 0xA0]));
        var file = Path.Combine(_w.Root, "f.bin");
        File.WriteAllText(file, "abc");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.MD5File(file));
        var ex = Assert.Throws<IOException>(() => Util.MD5File(Path.Combine(_w.Root, "missing")));
        Assert.StartsWith("md5file() fail, error:", ex.Message);
        // The parts are joined before hashing: "a" and "bc" give the SHA-1 of "abc".
        Assert.Equal(Convert.FromHexString("a9993e364706816aba3e25717850c26c9cd0d89d"), Util.SHA1("a", "bc"));
    }

    [Theory]
    [InlineData(true, false, false, false, "0123456789")]
    [InlineData(false, true, false, false, "abcdefghijklmnopqrstuvwxyz")]
    [InlineData(false, false, false, true, "!#$%&'()*+,-./:;<=>?@[]^_`{|}~")]
    public void Random_strings_draw_from_the_chosen_alphabet_but_never_its_last_character(bool d, bool l, bool u, bool s, string alphabet)
    {
        var text = Util.RandomString(2000, d, l, u, s)!;
        Assert.Equal(2000, text.Length);
        // The slice drops the alphabet's last character, so digits may run from 0 to 8. With 2000
        // draws, a 9 that could occur would almost surely show up.
        Assert.All(text, c => Assert.Contains(c, alphabet[..^1]));
        Assert.Null(Util.RandomString(0, true, true, true, true));
    }

    [Fact]
    public void Log_follows_the_logger_switch_and_errors_always_go_out()
    {
        var lines = new List<string>();
        void Listen(LogLevel l, string m) => lines.Add(m);
        EngineLog.MessageLogged += Listen;
        // The event is static, so the handler is removed even when a call throws; otherwise it
        // would go on collecting lines from later tests.
        try
        {
            AppConst.IsLogger = false;
            Util.Log("quiet");
            Util.LogError("loud");
            AppConst.IsLogger = true;
            Util.Log("heard");
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
        }
        Assert.Equal(["loud", "heard"], lines);
    }

    [Fact]
    public void The_log_file_is_started_anew_at_two_mebibytes()
    {
        var path = Application.PersistentDataPath + "/log.txt";
        Util.LogFile("first");
        Util.LogFile("second");
        Assert.Equal("first\nsecond\n", File.ReadAllText(path));
        // Three mebibytes is past the limit, so the next line replaces the content instead of
        // being appended to it.
        File.WriteAllBytes(path, new byte[3 * 1024 * 1024]);
        Util.LogFile("fresh");
        Assert.Equal("fresh\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_log_file_on_a_full_disk_stops_with_one_error_line_and_never_throws()
    {
        var path = Application.PersistentDataPath + "/log.txt";
        Directory.CreateDirectory(Application.PersistentDataPath);
        // Writes to /dev/full fail as if the disk had no space left, so this test needs a system
        // that has that device.
        File.CreateSymbolicLink(path, "/dev/full");
        using var log = new LogCapture();
        for (int i = 0; i < 3; i++) Util.LogFile("line " + i);
        // Exactly one match is required: the first failure is logged and the other calls stay
        // silent.
        Assert.Single(log.Errors, e => e.Contains("log.txt", StringComparison.Ordinal) && e.Contains("no longer written", StringComparison.Ordinal));
    }

    [Fact]
    public void Numbers_time_and_random_ranges()
    {
        Assert.Equal(3.14f, Util.Float(3.14159));
        Assert.Equal(42, Util.Int(42.0));
        // 2^40 does not fit an int but is exact as a double, so a detour through 32 bits would
        // show.
        Assert.Equal(1L << 40, Util.Long((double)(1L << 40)));
        long now = Util.GetTime();
        // The upper bound is read after the call, so it cannot be earlier than the tested time
        // unless the clock is set back.
        Assert.InRange(now, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 5000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        for (int i = 0; i < 200; i++)
        {
            // The integer range leaves out its upper end, giving 3 or 4; the float check accepts
            // both ends.
            Assert.InRange(Util.RandomInt(3, 5), 3, 4);
            Assert.InRange(Util.Random(1f, 2f), 1f, 2f);
        }
    }

    [Fact]
    public void Child_look_ups_add_and_clear()
    {
        var root = new Node("root");
        var a = new Node("a");
        a.SetParent(root);
        var b = new Node("b");
        b.SetParent(a);
        var sibling = new Node("s");
        sibling.SetParent(root);
        Assert.Same(b, Util.Child(root, "a/b"));
        Assert.Same(b.Transform, Util.Find(root.Transform, "a/b"));
        Assert.Same(sibling, Util.Peer(a, "s"));
        Assert.Null(Util.Get<Main>(root, "a/missing"));
        var first = b.AddComponent<Main>();
        // Add replaces a component of the same type: the first is already destroyed when the call
        // returns, without a frame in between.
        var second = Util.Add<Main>(b)!;
        Assert.True(first.IsDestroyed);
        Assert.Same(second, Util.Get<Main>(root.Transform, "a/b"));
        Util.ClearChild(root.Transform);
        _w.Step();
        Assert.Equal(0, root.ChildCount);
        // The cast picks the overload that takes a node.
        Assert.Null(Util.Add<Main>((Node?)null));
    }
}
