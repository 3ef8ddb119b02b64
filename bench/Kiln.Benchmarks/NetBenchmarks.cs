using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Google.Protobuf;
using Kiln.GameServer;
using Kiln.GameServer.Protocol;
using Kiln.Shell.Net;

namespace Kiln.Benchmarks;

/// <summary>
/// Receiving: 8 KiB reads holding 512 frames of 16 bytes each (2 length bytes, 14 body bytes), cut
/// by the client's receiver into the network manager's event queue (one lock a read, delivered messages' buffers
/// used again) as the socket thread does, against
/// a bare loop that only walks the lengths of the same bytes. Per invocation: <see cref="Reads"/> reads.
/// </summary>
[MemoryDiagnoser]
public class NetReceiveBenchmarks
{
    /// <summary>Reads per invocation.</summary>
    public const int Reads = 64;

    /// <summary>Frames in one read.</summary>
    public const int FramesPerRead = SocketClient.MAX_READ / 16;

    private readonly byte[] _read = new byte[SocketClient.MAX_READ];
    private readonly FrameReceiver _receiver = new();
    private readonly List<ByteBuffer> _received = new(FramesPerRead);
    private readonly List<ByteBuffer> _spare = new();

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < FramesPerRead; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(_read.AsSpan(i * 16), 14);
            _read.AsSpan(i * 16 + 2, 14).Fill((byte)i);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Reads * FramesPerRead)]
    public int BareParse()
    {
        int frames = 0;
        for (int r = 0; r < Reads; r++)
        {
            var span = _read.AsSpan();
            int at = 0;
            while (span.Length - at >= 2)
            {
                int n = BinaryPrimitives.ReadUInt16BigEndian(span[at..]);
                if (span.Length - at - 2 < n) break;
                at += 2 + n;
                frames++;
            }
        }

        return frames;
    }

    /// <summary>What the socket thread does with a read (cut it, queue its messages in the network manager's
    /// queue under one lock), 64 reads before the queue is emptied as a delivery would.</summary>
    [Benchmark(OperationsPerInvoke = Reads * FramesPerRead)]
    public int ReceiverToEventQueue()
    {
        for (int r = 0; r < Reads; r++) OneRead();
        return NetworkManager.DropEvents();
    }

    /// <summary>The same, with the queue emptied after every read.</summary>
    [Benchmark(OperationsPerInvoke = Reads * FramesPerRead)]
    public int ReceiverToEventQueueDrainedEachRead()
    {
        int n = 0;
        for (int r = 0; r < Reads; r++)
        {
            OneRead();
            n += NetworkManager.DropEvents();
        }

        return n;
    }

    private void OneRead()
    {
        _receiver.Receive(_read, _received, _spare);
        NetworkManager.EnqueueMessages(_received, this, _spare);
        _received.Clear();
    }
}

/// <summary>
/// One small message (a heartbeat) from the socket client through the real game server and back,
/// against a bare loopback socket echoing the same number of bytes.
/// </summary>
[MemoryDiagnoser]
public class NetRoundTripBenchmarks
{
    private GameServer.GameServer _server = null!;
    private SocketClient _client = null!;
    private readonly SemaphoreSlim _reply = new(0);
    private byte[] _heartbeat = null!;

    private TcpListener _echoListener = null!;
    private Socket _echoClient = null!;
    private Socket _echoPeer = null!;
    private Task _echoLoop = null!;
    private readonly byte[] _echoBuffer = new byte[64];
    private readonly CancellationTokenSource _stop = new();

    [GlobalSetup]
    public async Task Setup()
    {
        // The server closes a client that sends more than its message rate; a benchmark sends as fast as it can.
        _server = GameServer.GameServer.Start(new GameServerOptions { Log = _ => { }, MessagesPerSecond = 1e9, MessageBurst = 1_000_000_000 });
        _client = new SocketClient((code, data, source) =>
        {
            if (code == Protocal.Message) _reply.Release();
        });
        _client.SendConnect("127.0.0.1", _server.Port);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!_client.IsConnected && DateTime.UtcNow < until) await Task.Delay(10);
        _client.WriteMessage(new Envelope { Login = new Login { Name = "bench" } }.ToByteArray());
        await _reply.WaitAsync();
        _heartbeat = new Envelope { Heartbeat = new Heartbeat { ClientTime = 1 } }.ToByteArray();

        _echoListener = new TcpListener(IPAddress.Loopback, 0);
        _echoListener.Start();
        _echoClient = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await _echoClient.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)_echoListener.LocalEndpoint).Port);
        _echoPeer = await _echoListener.AcceptSocketAsync();
        _echoPeer.NoDelay = true;
        _echoLoop = Task.Run(async () =>
        {
            var buf = new byte[64];
            while (!_stop.IsCancellationRequested)
            {
                int n = await _echoPeer.ReceiveAsync(buf, SocketFlags.None, _stop.Token);
                if (n == 0) return;
                await _echoPeer.SendAsync(buf.AsMemory(0, n), SocketFlags.None, _stop.Token);
            }
        });
    }

    [Benchmark(Baseline = true)]
    public async Task BareSocketEcho()
    {
        int size = 2 + _heartbeat.Length;
        await _echoClient.SendAsync(_echoBuffer.AsMemory(0, size), SocketFlags.None);
        int got = 0;
        while (got < size) got += await _echoClient.ReceiveAsync(_echoBuffer.AsMemory(got, size - got), SocketFlags.None);
    }

    [Benchmark]
    public async Task ClientServerRoundTrip()
    {
        _client.WriteMessage(_heartbeat);
        await _reply.WaitAsync();
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        _client.Close();
        await _server.DisposeAsync();
        _stop.Cancel();
        _echoClient.Dispose();
        _echoPeer.Dispose();
        _echoListener.Dispose();
        try
        {
            await _echoLoop;
        }
        catch (OperationCanceledException)
        {
        }
        _stop.Dispose();
        _reply.Dispose();
    }
}
