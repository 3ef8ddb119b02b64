/*
 * Covers the server's life from start to stop: the address it reports, the options it refuses, and
 * how it shuts down. Each test starts a server of its own instead of sharing a fixture, because it
 * stops that server or expects the start to fail. Where a server does start, its log is discarded
 * through an empty callback.
 */
using System.Net;
using System.Net.Sockets;
using Kiln.ContentServer.Tests.Support;

namespace Kiln.ContentServer.Tests;

public sealed class ContentServerTests
{
    [Fact]
    public async Task It_listens_on_loopback_on_a_free_port_and_reports_its_address()
    {
        using var root = new TempDirectory();
        // No port is given, so the server picks one. Being declared after the folder, the server
        // is disposed first and never outlives its root.
        await using ContentServer server = await ContentServer.StartAsync(new ContentServerOptions { Root = root.Path, Log = _ => { } });

        Assert.InRange(server.Port, 1, 65535);
        Assert.Equal($"http://127.0.0.1:{server.Port}", server.BaseAddress);
        Assert.Equal(root.Path, server.Root);
        using var probe = new TcpClient();
        // Connecting is itself the check: it throws if nothing listens on the port.
        await probe.ConnectAsync(IPAddress.Loopback, server.Port);
    }

    [Fact]
    public async Task After_stopping_it_accepts_nothing_and_disposing_twice_is_fine()
    {
        using var root = new TempDirectory();
        ContentServer server = await ContentServer.StartAsync(new ContentServerOptions { Root = root.Path, Log = _ => { } });
        // Read while the server still runs, for the probe made after it has stopped.
        int port = server.Port;

        await server.StopAsync();
        // The repeated calls have no assertion of their own; an exception from one of them fails
        // the test.
        await server.StopAsync();
        await server.DisposeAsync();
        await server.DisposeAsync();

        using var probe = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, port));
    }

    [Fact]
    public async Task Stopping_does_not_wait_for_a_stalled_request()
    {
        using var root = new TempDirectory();
        root.Write("1.0.4/android/stuck.ab", [1]);
        // The stall has no end, so the request can finish only by being cut off.
        var faults = new Faults.FaultInjector().Stall("/1.0.4/android/stuck.ab", Timeout.InfiniteTimeSpan);
        ContentServer server = await ContentServer.StartAsync(new ContentServerOptions { Root = root.Path, Log = _ => { }, Faults = faults });
        using var http = new HttpClient();

        // Left unawaited on purpose, since the answer will not come while the server runs.
        Task<HttpResponseMessage> stuck = http.GetAsync(server.BaseAddress + "/1.0.4/android/stuck.ab");
        // Waits until the server has counted the request. Without this, disposal could come before
        // the request arrived and the test would prove nothing.
        while (faults.Hits("/1.0.4/android/stuck.ab") == 0)
            await Task.Delay(10);
        await server.DisposeAsync();

        // The broken connection shows up as HttpRequestException. A client timeout would raise a
        // cancellation exception instead and fail here.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => stuck);
    }

    [Fact]
    public async Task A_missing_root_is_refused_by_name()
    {
        // The fresh GUID makes sure that no such folder exists.
        string missing = Path.Combine(Path.GetTempPath(), "kiln-no-such-root-" + Guid.NewGuid().ToString("N"));

        var ex = await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ContentServer.StartAsync(new ContentServerOptions { Root = missing }));

        Assert.Contains(missing, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_file_as_root_is_refused_by_name()
    {
        using var root = new TempDirectory();
        // Write returns the full path of the new file, which then serves as the root.
        string file = root.Write("plain.txt", "x");

        var ex = await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ContentServer.StartAsync(new ContentServerOptions { Root = file }));

        // The exception type is the same as for a missing folder, so the message has to tell the
        // two apart.
        Assert.Contains("is a file", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The two values lie just outside the range 0 to 65535 that a TCP port can have.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(65536)]
    public async Task A_port_out_of_range_is_refused(int port)
    {
        using var root = new TempDirectory();

        var ex = await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => ContentServer.StartAsync(new ContentServerOptions { Root = root.Path, Port = port }));

        Assert.Contains(port.ToString(System.Globalization.CultureInfo.InvariantCulture), ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_port_in_use_is_an_io_error_naming_the_port()
    {
        using var root = new TempDirectory();
        // Stays alive to the end of the test, so its port is certainly taken when the second start
        // asks for it.
        await using ContentServer first = await ContentServer.StartAsync(new ContentServerOptions { Root = root.Path, Log = _ => { } });

        var ex = await Assert.ThrowsAsync<IOException>(() => ContentServer.StartAsync(new ContentServerOptions { Root = root.Path, Port = first.Port, Log = _ => { } }));

        Assert.Contains($"127.0.0.1:{first.Port}", ex.Message, StringComparison.Ordinal);
        Assert.Contains("already in use", ex.Message, StringComparison.Ordinal);
    }
}
