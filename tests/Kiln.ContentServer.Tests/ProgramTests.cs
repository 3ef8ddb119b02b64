/*
 * Drives the content server's command-line entry point in process and checks its exit code and its
 * two text streams. Runs that end by themselves go through the RunAsync helper, which reads the
 * writers once the program has returned. The serving test calls Program.RunAsync directly, because
 * it must send a request while the program still runs: a LineWatcher completes a task on the
 * banner line, the address is cut from that line, and cancelling the token ends the run. The tests
 * expect 0 for help or a requested stop, 1 for a root or port that can't be used, and 2 for a bad
 * command line.
 */
using System.Net;
using System.Net.Sockets;
using Kiln.ContentServer.Tests.Support;

namespace Kiln.ContentServer.Tests;

public sealed class ProgramTests
{
    private static async Task<(int Code, string Output, string Error)> RunAsync(string[] args, CancellationToken stop = default)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = await Program.RunAsync(args, output, error, stop);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task A_missing_root_is_named_and_exits_1()
    {
        // The fresh GUID keeps the name from existing, and port 0 rules out a port clash as the
        // cause of exit code 1.
        string missing = Path.Combine(Path.GetTempPath(), "kiln-no-such-root-" + Guid.NewGuid().ToString("N"));

        (int code, string output, string error) = await RunAsync(["--root", missing, "--port", "0"]);

        Assert.Equal(1, code);
        Assert.Contains(missing, error, StringComparison.Ordinal);
        Assert.Contains("does not exist", error, StringComparison.Ordinal);
        Assert.Empty(output);
    }

    /// <summary>
    /// The root "." exists, so in the port cases just the port is at fault; 65536 is one above the
    /// highest TCP port. An empty root counts as a value given, hence a different message from a
    /// missing one.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "--root is required")]
    [InlineData(new[] { "--port", "80" }, "--root is required")]
    [InlineData(new[] { "--root" }, "--root needs a value")]
    [InlineData(new[] { "--root", "." , "--port" }, "--port needs a value")]
    [InlineData(new[] { "--root", ".", "--port", "http" }, "'http' is not")]
    [InlineData(new[] { "--root", ".", "--port", "-1" }, "'-1' is not")]
    [InlineData(new[] { "--root", ".", "--port", "65536" }, "'65536' is not")]
    [InlineData(new[] { "--root", ".", "--port", "1.5" }, "'1.5' is not")]
    [InlineData(new[] { "--root", ".", "--verbose" }, "Unknown argument '--verbose'")]
    [InlineData(new[] { "--root", "" }, "--root needs a directory")]
    public async Task A_bad_command_line_is_named_and_exits_2(string[] args, string message)
    {
        (int code, _, string error) = await RunAsync(args);

        Assert.Equal(2, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.Contains("Usage:", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_port_in_use_is_named_and_exits_1()
    {
        using var root = new TempDirectory();
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        // Must come before LocalEndpoint is read: the system picks the port on binding, and until
        // then it reads as 0.
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;

        (int code, string output, string error) = await RunAsync(["--root", root.Path, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.Contains($"127.0.0.1:{port}", error, StringComparison.Ordinal);
        Assert.Contains("already in use", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task It_prints_its_address_serves_and_stops_when_asked()
    {
        using var root = new TempDirectory();
        root.Write("1.0.4/android/a.ab", [4, 2]);
        using var output = new StringWriter();
        using var stop = new CancellationTokenSource();
        // Without this option the test could resume inside TrySetResult, that is, within the
        // program's own write of the banner.
        var started = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var watching = new LineWatcher(output, line =>
        {
            if (line.StartsWith("Serving ", StringComparison.Ordinal))
                started.TrySetResult(line);
        });

        Task<int> run = Program.RunAsync(["--root", root.Path], watching, TextWriter.Null, stop.Token);
        // If the program returned early no banner would come, so the wait is bounded.
        string banner = await started.Task.WaitAsync(TimeSpan.FromSeconds(30));
        string address = banner.Split(' ')[3].TrimEnd('/');
        using (var http = new HttpClient())
            Assert.Equal([4, 2], await http.GetByteArrayAsync(address + "/1.0.4/android/a.ab?r=1"));
        stop.Cancel();

        Assert.Equal(0, await run);
        Assert.StartsWith($"Serving {root.Path} at http://127.0.0.1:", banner, StringComparison.Ordinal);
        Assert.Contains("GET /1.0.4/android/a.ab?r=1 200 2 B", output.ToString(), StringComparison.Ordinal);
        Assert.EndsWith("Stopped." + Environment.NewLine, output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Help_prints_the_usage_and_exits_0()
    {
        (int code, string output, _) = await RunAsync(["--help"]);

        Assert.Equal(0, code);
        Assert.Contains("--root DIR", output, StringComparison.Ordinal);
    }

    /// <summary>A writer that forwards to another and reports each finished line.</summary>
    private sealed class LineWatcher(TextWriter inner, Action<string> onLine) : TextWriter
    {
        private readonly System.Text.StringBuilder _line = new();

        public override System.Text.Encoding Encoding => inner.Encoding;

        /// <summary>
        /// TextWriter's other text overloads end up here by default, so this one override sees
        /// every character. The inner writer goes first, so a line is already in it when onLine
        /// runs.
        /// </summary>
        public override void Write(char value)
        {
            inner.Write(value);
            if (value == '\n')
            {
                // Where a line ends in "\r\n", the "\r" has been collected by now and is cut off.
                onLine(_line.ToString().TrimEnd('\r'));
                _line.Clear();
            }
            else
            {
                _line.Append(value);
            }
        }
    }
}
