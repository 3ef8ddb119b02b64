/*
 * Checks what EngineLog does when its file or one of its listeners fails. The log, its
 * MessageLogged event and Console.Error are shared by the whole process, so a test puts back what
 * it changed in a finally block. Listeners are the measure throughout: they must hear each message
 * even when the file takes no more.
 */
using Kiln.Engine.Services;

namespace Kiln.Engine.Tests.Services;

public sealed class EngineLogTests
{
    [Fact]
    public void A_full_disk_stops_the_file_log_with_one_console_line_and_logging_goes_on()
    {
        // On Linux this device can be opened, but writes to it fail as if no space were left,
        // which gives a full disk without filling one.
        Assert.True(File.Exists("/dev/full"), "this test needs /dev/full");
        using var errors = new StringWriter();
        var oldError = Console.Error;
        var lines = new List<string>();
        void Listen(LogLevel level, string text) => lines.Add(text);
        Console.SetError(errors);
        EngineLog.MessageLogged += Listen;
        try
        {
            EngineLog.OpenFile("/dev/full");
            for (int i = 0; i < 3; i++) EngineLog.Info("line " + i);
            EngineLog.Error("still logged");
            // After the failed write the log has let go of the file, which shows as a null path.
            Assert.Null(EngineLog.FilePath);
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
            Console.SetError(oldError);
            EngineLog.CloseFile();
        }
        // Counts just the lines that name the device, so other console output does not disturb the
        // check. Four messages were logged, but the failure must be reported once.
        var report = errors.ToString().Split('\n').Where(l => l.Contains("/dev/full", StringComparison.Ordinal)).ToList();
        Assert.Single(report);
        Assert.Contains("no longer written", report[0]);
        Assert.Equal(["line 0", "line 1", "line 2", "still logged"], lines);
    }

    [Fact]
    public void A_log_file_stops_at_its_limit_with_one_line_saying_so_and_the_listeners_still_hear_everything()
    {
        // Lines can come from outside (each message a hostile server sends that does not decode): the file must not fill the disk.
        var path = Path.Combine(Path.GetTempPath(), "kiln-log-" + Guid.NewGuid().ToString("N") + ".log");
        using var console = new StringWriter();
        var oldError = Console.Error;
        int heard = 0;
        void Listen(LogLevel level, string text) => heard++;
        Console.SetError(console);
        EngineLog.MessageLogged += Listen;
        try
        {
            EngineLog.OpenFile(path, maxBytes: 10_000);
            // Each line takes at least 39 bytes, so a thousand come to about 40,000, well past the
            // limit of 10,000.
            for (int i = 0; i < 1000; i++) EngineLog.Error("net: a message that does not decode: " + i);
            // Reaching the limit keeps the path, unlike a failed write, which clears it.
            Assert.Equal(path, EngineLog.FilePath);
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
            Console.SetError(oldError);
            // Closed before the file is measured, read and deleted below.
            EngineLog.CloseFile();
        }

        // The upper bound leaves 200 bytes for the closing notice; the lower one catches a log
        // that stops far too early.
        Assert.InRange(new FileInfo(path).Length, 9_000, 10_200);
        var lines = File.ReadAllLines(path);
        Assert.EndsWith("The log file reached its limit of 10000 bytes; later lines go to the console only.", lines[^1], StringComparison.Ordinal);
        Assert.Single(console.ToString().Split('\n'), l => l.Contains("reached its limit", StringComparison.Ordinal));
        Assert.Equal(1000, heard);
        File.Delete(path);
    }

    [Fact]
    public void A_listener_that_throws_does_not_reach_the_caller_nor_the_other_listeners()
    {
        var seen = new List<string>();
        void Bad(LogLevel level, string text) => throw new InvalidOperationException("listener broke");
        void Good(LogLevel level, string text) => seen.Add(text);
        // Bad is added first on purpose: a plain call of a multicast delegate would stop at its
        // exception, and Good would hear nothing.
        EngineLog.MessageLogged += Bad;
        EngineLog.MessageLogged += Good;
        try
        {
            EngineLog.Warning("hello");
        }
        finally
        {
            EngineLog.MessageLogged -= Bad;
            EngineLog.MessageLogged -= Good;
        }
        Assert.Equal(["hello"], seen);
    }
}
