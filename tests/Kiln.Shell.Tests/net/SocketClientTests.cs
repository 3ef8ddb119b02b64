using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Kiln.Shell.Net;
using Kiln.Shell.Tests.Script;

namespace Kiln.Shell.Tests.Net;

/// <summary>The socket client against real loopback peers: connect results, time-out, close, framing on the wire.</summary>
public sealed partial class SocketClientTests : IDisposable
{
    private readonly ScriptHost _h = new();
    private readonly TimerManager _timers;
    private readonly List<(int Code, byte[] Body, object? Source)> _events = new();
    private readonly SocketClient _client;
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public SocketClientTests()
    {
        _timers = _h.Facade.AddManager<TimerManager>();
        _timers.StopTimer(); // passes are made by hand
        _client = new SocketClient((code, data, source) =>
        {
            lock (_events) _events.Add((code, data.ToBytes(), source));
        });
        _client.OnRegister(_timers);
        _listener.Start();
    }

    private int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public void Dispose()
    {
        _client.Close();
        _listener.Dispose();
        _h.Dispose();
    }

    private List<int> Codes()
    {
        lock (_events) return _events.Select(e => e.Code).ToList();
    }

    private void WaitFor(Func<bool> condition, string what, int seconds = 10)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("Gave up waiting for " + what + "; events: " + string.Join(",", Codes()));
            Thread.Sleep(5);
        }
    }

    private async Task<Socket> ConnectedPair()
    {
        _client.SendConnect("127.0.0.1", Port);
        var peer = await _listener.AcceptSocketAsync();
        WaitFor(() => Codes().Contains(Protocal.Connect), "the connect event");
        return peer;
    }

    private static byte[] Frame(byte[] body)
    {
        var f = new byte[2 + body.Length];
        BinaryPrimitives.WriteUInt16BigEndian(f, (ushort)body.Length);
        body.CopyTo(f, 2);
        return f;
    }

    [Theory]
    [InlineData(new byte[0])]          // nothing
    [InlineData(new byte[] { 0 })]     // half a header
    [InlineData(new byte[] { 0, 5, 1, 2 })] // a body cut short
    public async Task The_server_closing_gives_one_disconnect_and_no_later_connect_failure(byte[] partial)
    {
        using (var peer = await ConnectedPair())
        {
            peer.Send(Frame([9, 8, 7]));
            peer.Send(partial);
            peer.Shutdown(SocketShutdown.Both);
        }

        WaitFor(() => Codes().Contains(Protocal.Disconnect), "the disconnect event");
        for (int i = 0; i < 12; i++) _timers.Run(); // past the connect time-out

        Assert.Equal([Protocal.Connect, Protocal.Message, Protocal.Disconnect], Codes());
        lock (_events) Assert.Equal(new byte[] { 9, 8, 7 }, _events[1].Body);
        Assert.False(_client.IsConnected);
        Assert.Empty(_timers.Timers);
    }

    [Fact]
    public void A_refused_connect_fails_once()
    {
        int port;
        using (var closed = new TcpListener(IPAddress.Loopback, 0))
        {
            closed.Start();
            port = ((IPEndPoint)closed.LocalEndpoint).Port;
        }

        _client.SendConnect("127.0.0.1", port);
        WaitFor(() => Codes().Count > 0, "the connect result");
        for (int i = 0; i < 12; i++) _timers.Run();
        Thread.Sleep(50);

        Assert.Equal([Protocal.ConnectFailed], Codes());
        Assert.Contains(_h.Log.Errors, e => e.StartsWith("connect failed: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("no-such-host.invalid")]
    [InlineData("")]
    public void A_host_that_does_not_resolve_is_logged_and_fails(string host)
    {
        _client.SendConnect(host, 1);
        WaitFor(() => Codes().Count > 0, "the connect result", seconds: 90); // a resolver without network may take its time
        Assert.Equal([Protocal.ConnectFailed], Codes());
        Assert.Contains("host invalid", _h.Log.Errors);
    }

    [Fact]
    public async Task A_connect_that_never_completes_times_out_once_and_its_late_completion_raises_nothing()
    {
        // A listener whose accept queue is full drops new handshakes, so a connect to it hangs.
        using var full = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        full.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        full.Listen(0);
        var endpoint = (IPEndPoint)full.LocalEndPoint!;
        var fillers = new List<Socket>();
        try
        {
            for (int i = 0; i < 16; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                fillers.Add(s);
                var t = s.ConnectAsync(endpoint);
                if (await Task.WhenAny(t, Task.Delay(300)) != t) break;
            }

            _client.SendConnect("127.0.0.1", endpoint.Port);
            for (int i = 0; i < SocketClient.CONNECT_TIMEOUT; i++)
            {
                _timers.Run();
                Assert.Empty(Codes());
            }

            _timers.Run(); // the ninth pass sees 8 ticks
            Assert.Equal([Protocal.ConnectFailed], Codes());
            Assert.Contains("connect failed: TIMEOUT!", _h.Log.Errors);

            // Room in the queue: a retried handshake could now complete; nothing may come of it.
            using (var accepted = full.Accept()) { }
            Thread.Sleep(200);
            for (int i = 0; i < 3; i++) _timers.Run();
            Assert.Equal([Protocal.ConnectFailed], Codes());
            Assert.Empty(_timers.Timers);
        }
        finally
        {
            foreach (var s in fillers) s.Dispose();
        }
    }

    [Fact]
    public async Task Sending_frames_each_message_in_order_and_refuses_a_body_too_long_for_a_frame()
    {
        using var peer = await ConnectedPair();
        var bodies = Enumerable.Range(0, 40).Select(i => Enumerable.Repeat((byte)i, 1000 + i * 1500).ToArray()).ToList();
        bodies.Add(new byte[65535]);
        bodies.Add([]);
        foreach (var b in bodies) _client.WriteMessage(b); // all in one frame: the writes queue behind each other

        var ex = Assert.Throws<ArgumentException>(() => _client.WriteMessage(new byte[65536]));
        Assert.Contains("65535", ex.Message, StringComparison.Ordinal);

        var receiver = new FrameReceiver();
        var got = new List<ByteBuffer>();
        var buffer = new byte[16384];
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (got.Count < bodies.Count)
        {
            int n = await peer.ReceiveAsync(buffer, SocketFlags.None, cts.Token);
            Assert.True(n > 0, "the client closed early");
            receiver.Receive(buffer.AsSpan(0, n), got);
        }

        Assert.Equal(bodies, got.Select(m => m.ToBytes()));
    }

    [Fact]
    public void Sending_while_not_connected_is_logged_and_sends_nothing()
    {
        _client.WriteMessage([1, 2, 3]);
        Assert.Contains("client.connected----->>false", _h.Log.Errors);
        Assert.Empty(Codes());
    }

    [Fact]
    public async Task A_new_connect_forgets_the_old_connection_and_its_late_events()
    {
        using var first = await ConnectedPair();
        using var second = new TcpListener(IPAddress.Loopback, 0);
        second.Start();
        _client.SendConnect("127.0.0.1", ((IPEndPoint)second.LocalEndpoint).Port);
        using var peer2 = await second.AcceptSocketAsync();
        WaitFor(() => Codes().Count(c => c == Protocal.Connect) == 2, "the second connect");

        // The old socket was closed by the client: its peer sees the end, and what it sends goes nowhere.
        var buf = new byte[16];
        Assert.Equal(0, first.Receive(buf));
        try
        {
            first.Send(Frame([1]));
        }
        catch (SocketException)
        {
        }

        peer2.Send(Frame([2]));
        WaitFor(() => Codes().Contains(Protocal.Message), "the new connection's message");
        Thread.Sleep(50);
        Assert.Equal([Protocal.Connect, Protocal.Connect, Protocal.Message], Codes());
        lock (_events) Assert.Equal(new byte[] { 2 }, _events[2].Body);
        second.Stop();
    }

    [Fact]
    public async Task A_peer_that_sends_faster_than_the_scripts_take_is_held_back_and_nothing_is_lost()
    {
        var taken = 0;
        var got = new List<int>();
        int most = 0;
        var client = new SocketClient((code, data, source) =>
        {
            lock (got)
            {
                if (code == Protocal.Message) got.Add(BinaryPrimitives.ReadInt32BigEndian(data.ToBytes()));
                most = Math.Max(most, got.Count - taken);
            }
        }, backlog: () =>
        {
            lock (got) return got.Count - taken;
        });
        client.OnRegister(_timers);
        client.SendConnect("127.0.0.1", Port);
        using var peer = await _listener.AcceptSocketAsync();
        const int count = 40_000;
        var flood = new byte[count * 6];
        for (int i = 0; i < count; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(flood.AsSpan(i * 6), 4);
            BinaryPrimitives.WriteInt32BigEndian(flood.AsSpan(i * 6 + 2), i);
        }
        var send = peer.SendAsync(flood);
        // Nobody takes anything for a while: the queue stops at its limit (plus what one read holds).
        await Task.Delay(500);
        lock (got) Assert.InRange(got.Count, 1, SocketClient.MaxBacklog + SocketClient.MAX_READ / 6 + 1);
        // Then the scripts catch up, and every message arrives, in order.
        WaitFor(() =>
        {
            lock (got)
            {
                taken = got.Count;
                return got.Count == count;
            }
        }, "all the messages");
        await send;
        client.Close();
        lock (got)
        {
            Assert.Equal(Enumerable.Range(0, count), got);
            Assert.True(most <= SocketClient.MaxBacklog + SocketClient.MAX_READ / 6 + 1, $"{most} events waited at once");
        }
    }
}
