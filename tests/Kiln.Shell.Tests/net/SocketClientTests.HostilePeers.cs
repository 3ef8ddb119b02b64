using System.Net;
using System.Net.Sockets;
using Kiln.Shell.Net;
using Kiln.Shell.Tests.Script;

namespace Kiln.Shell.Tests.Net;

// The socket client against game servers that misbehave: one that stops reading, and connects made in a storm.
public sealed partial class SocketClientTests
{
    private async Task<Socket> ConnectedPeer()
    {
        var peer = await ConnectedPair();
        peer.ReceiveBufferSize = 4096; // the kernel holds little for a peer that reads nothing
        return peer;
    }

    [Theory]
    [InlineData(false)] // the waiting bytes pass their limit before any write times out
    [InlineData(true)]  // one write waits past the time-out
    public async Task A_server_that_stops_reading_ends_the_connection_with_one_exception_event_and_bounded_memory(bool byTimeout)
    {
        _client.WriteTimeout = byTimeout ? TimeSpan.FromMilliseconds(300) : TimeSpan.FromMinutes(5);
        using var peer = await ConnectedPeer();
        var body = new byte[60_000];
        int sent = 0;
        // Scripts that keep sending: far more than the socket buffers and the waiting limit together hold.
        while (!Codes().Contains(Protocal.Exception) && sent < 2000)
        {
            _client.WriteMessage(body);
            sent++;
            if (byTimeout && sent > 100) Thread.Sleep(20);
        }

        WaitFor(() => Codes().Contains(Protocal.Exception), "the exception event", seconds: 20);
        Thread.Sleep(100);
        Assert.Equal([Protocal.Connect, Protocal.Exception], Codes());
        Assert.False(_client.IsConnected);
        string expected = byTimeout ? "could not be written within 0.3 s" : "the server does not take what it is sent";
        Assert.Contains(_h.Log.Errors, e => e.StartsWith("OnWrite--->>>", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));

        // Later sends are refused as on any closed connection.
        _client.WriteMessage(body);
        Assert.Contains("client.connected----->>false", _h.Log.Errors);
    }

    [Fact]
    public async Task A_storm_of_connects_leaves_one_connection_whose_events_alone_count_and_closes_the_others()
    {
        var accepted = new List<Socket>();
        using var stopAccepting = new CancellationTokenSource();
        var accepting = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var s = await _listener.AcceptSocketAsync(stopAccepting.Token);
                    lock (accepted) accepted.Add(s);
                }
            }
            catch (OperationCanceledException)
            {
            }
        });

        for (int i = 0; i < 200; i++) _client.SendConnect("127.0.0.1", Port);
        WaitFor(() =>
        {
            lock (_events) return _events.Any(e => e.Code == Protocal.Connect && _client.IsCurrent(e.Source));
        }, "the last connect", seconds: 20);
        Assert.True(_client.IsConnected);

        // Every connection but the current one is closed by the client: its peer reads the end.
        Thread.Sleep(200);
        List<Socket> peers;
        lock (accepted) peers = accepted.ToList();
        int open = 0;
        foreach (var p in peers)
        {
            p.ReceiveTimeout = 2000;
            try
            {
                if (p.Receive(new byte[1]) > 0) open++;
            }
            catch (SocketException ex) when (ex.SocketErrorCode == SocketError.TimedOut)
            {
                open++;
            }
            catch (SocketException)
            {
            }
        }

        Assert.Equal(1, open);
        lock (_events) Assert.DoesNotContain(_events, e => e.Code != Protocal.Connect && e.Code != Protocal.ConnectFailed);
        await stopAccepting.CancelAsync();
        await accepting;
        foreach (var p in peers) p.Dispose();
    }
}
