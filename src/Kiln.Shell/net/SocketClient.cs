using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Net;

/// <summary>
/// The one TCP connection to the game server: connects (with a time-out on the timer manager), frames
/// outgoing messages, cuts the incoming stream into messages and reports what happens as events
/// (<see cref="Protocal"/> codes) through <see cref="NetworkManager.AddEvent"/>.
/// </summary>
/// <remarks>
/// <para><see cref="SendConnect"/>, <see cref="WriteMessage"/> and <see cref="Close"/> are called on
/// the main thread; name resolution, the connect, reads and writes complete on pool threads, which
/// only queue events. Each connect makes a new connection object; one that was replaced or closed
/// raises no event any more, whatever completes on it later.</para>
/// <para>Writes go out one at a time in the order they were sent, so frames never interleave. A server that
/// stops reading cannot make them pile up: a frame not written within <see cref="WriteTimeout"/>, or more than
/// <see cref="MaxPendingWriteBytes"/> waiting, ends the connection with event 102.</para>
/// </remarks>
public class SocketClient
{
    /// <summary>Size of the read buffer.</summary>
    public const int MAX_READ = 8192;

    /// <summary>Undelivered events above which the client reads no more until the scripts catch up: a peer that
    /// sends faster than the frames deliver is held back by the connection itself instead of filling memory.</summary>
    public const int MaxBacklog = 4096;

    private readonly Func<int>? backlog;

    /// <summary>Passes of the connect timer (one a second) before a connect that is still pending fails.</summary>
    public const int CONNECT_TIMEOUT = 8;

    /// <summary>Seconds a script may wait for an answer; declared for scripts and tools, not read here.</summary>
    public const int MESSAGE_TIMEOUT = 8;

    /// <summary>The longest body a frame can carry.</summary>
    public const int MaxBody = ushort.MaxValue;

    /// <summary>Bytes of frames waiting to be written above which the connection is given up: a server that stops
    /// reading would otherwise make every message the scripts send wait in memory for ever.</summary>
    public const int MaxPendingWriteBytes = 4 << 20;

    /// <summary>How long one frame may take to be written before the connection is given up as broken (the socket's
    /// send time-out, which the operating system does not apply to the client's asynchronous writes).</summary>
    public TimeSpan WriteTimeout { get; set; } = TimeSpan.FromMilliseconds(8000);

    private readonly object gate = new();
    private readonly Action<int, ByteBuffer, object?> addEvent;
    private readonly Action<List<ByteBuffer>, object?> addMessages;
    private readonly bool managerQueue; // events go to NetworkManager's queue, whose delivered buffers come back
    private Connection? current;

    /// <summary>The manager the connect timer runs on; set by <see cref="OnRegister"/>.</summary>
    public TimerManager? timerManager;

    /// <summary>The connect time-out timer.</summary>
    public TimerInfo? timerInfo;

    /// <summary>A client whose events go to <see cref="NetworkManager.AddEvent"/>.</summary>
    public SocketClient() : this(NetworkManager.Enqueue, backlog: static () => NetworkManager.PendingEvents)
    {
        managerQueue = true;
    }

    /// <summary>A client whose events go to <paramref name="addEvent"/> (called on pool threads) with the
    /// connection they belong to as their source (see <see cref="IsCurrent"/>).</summary>
    /// <param name="backlog">Events queued but not yet delivered; while it is above <see cref="MaxBacklog"/> the
    /// client stops reading (null: the network manager's queue for the manager's client, else no limit).</param>
    public SocketClient(Action<int, ByteBuffer, object?> addEvent, Action<List<ByteBuffer>, object?>? addMessages = null, Func<int>? backlog = null)
    {
        this.backlog = backlog;
        this.addEvent = addEvent ?? throw new ArgumentNullException(nameof(addEvent));
        this.addMessages = addMessages ?? ((list, source) =>
        {
            foreach (var m in list) addEvent(Protocal.Message, m, source);
        });
    }

    /// <summary>The current TCP client, or null before the first connect and after <see cref="Close"/>.</summary>
    public TcpClient? client
    {
        get
        {
            lock (gate) return current?.Client;
        }
    }

    /// <summary>True while the current connection is up.</summary>
    public bool IsConnected
    {
        get
        {
            lock (gate) return current is { State: ConnState.Connected };
        }
    }

    /// <summary>True when <paramref name="source"/> (an event's source) is the current connection:
    /// events of a connection that was closed or replaced are stale.</summary>
    public bool IsCurrent(object? source)
    {
        lock (gate) return source is not null && ReferenceEquals(source, current);
    }

    /// <summary>Prepares the client: the timer manager from the facade (or the one given) and the connect timer.</summary>
    public void OnRegister(TimerManager? timers = null)
    {
        timerManager = timers ?? AppFacade.Instance.GetManager<TimerManager>();
        timerInfo ??= new TimerInfo(OnConnectTimer);
        if (timerManager is null) Util.LogWarning("SocketClient: there is no TimerManager, so a connect cannot time out.");
    }

    /// <summary>
    /// Starts connecting to <paramref name="host"/>:<paramref name="port"/>, forgetting (and closing)
    /// any earlier connection. Returns at once; the result arrives as event 101 or 105.
    /// </summary>
    public void SendConnect(string host, int port)
    {
        Connection conn;
        lock (gate)
        {
            current?.Shut();
            conn = current = new Connection(this);
        }

        if (timerInfo is not null && timerManager is not null)
        {
            timerInfo.tick = 0;
            timerInfo.delete = false;
            timerManager.AddTimerEvent(timerInfo);
        }

        _ = conn.RunAsync(host ?? "", port);
    }

    /// <summary>Closes the current connection without an event and forgets it.</summary>
    public void Close()
    {
        lock (gate)
        {
            current?.Shut();
            current = null;
        }

        if (timerInfo is not null) timerManager?.RemoveTimerEvent(timerInfo);
    }

    /// <summary>Frames <paramref name="message"/> and queues it for writing; logged and dropped when not connected.</summary>
    /// <exception cref="ArgumentException">The body is longer than 65535 bytes, which a frame cannot say.</exception>
    public void WriteMessage(byte[] message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Length > MaxBody)
            throw new ArgumentException($"A message body can be at most {MaxBody} bytes; this one is {message.Length}. Nothing was sent.", nameof(message));
        var frame = new byte[2 + message.Length];
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)message.Length);
        message.CopyTo(frame, 2);

        Connection? conn;
        lock (gate) conn = current is { State: ConnState.Connected } c ? c : null;
        if (conn is null)
        {
            Util.LogError("client.connected----->>false");
            return;
        }

        conn.Write(frame);
    }

    /// <summary>Cuts <paramref name="length"/> received bytes into messages of the current connection (the read path; public for tools).</summary>
    public void OnReceive(byte[] bytes, int length)
    {
        Connection? conn;
        lock (gate) conn = current;
        if (conn is null) return;
        lock (conn.io) conn.Receive(bytes.AsSpan(0, length));
    }

    /// <summary>Queues the messages of one read (event 104 each), in order.</summary>
    private void OnReceivedMessage(List<ByteBuffer> messages, object source, List<ByteBuffer>? spare)
    {
        if (managerQueue) NetworkManager.EnqueueMessages(messages, source, spare);
        else if (messages.Count > 0) addMessages(messages, source);
        messages.Clear();
    }

    /// <summary>Connect timer pass: ends the timer once the attempt is over, fails the attempt once it has waited too long.</summary>
    private void OnConnectTimer()
    {
        Connection? conn;
        lock (gate) conn = current;
        if (conn is null || conn.State != ConnState.Connecting)
        {
            // Connected, failed or closed: the timer has nothing more to watch.
            if (timerInfo is not null) timerManager?.RemoveTimerEvent(timerInfo);
            return;
        }

        if (timerInfo is not null && timerInfo.tick >= CONNECT_TIMEOUT)
        {
            Util.LogError("connect failed: TIMEOUT!");
            conn.Fail();
            if (timerInfo is not null) timerManager?.RemoveTimerEvent(timerInfo);
        }
    }

    private enum ConnState
    {
        Connecting,
        Connected,
        Closed,
    }

    /// <summary>One connect attempt and the connection it may become.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Its token sources hold nothing to free: the stop source is only ever cancelled, and the write time-out's timer is reset after every write (one still armed when the connection shuts fires within the time-out and is gone); the tasks read the tokens until they end, after Shut.")]
    private sealed class Connection
    {
        private readonly SocketClient owner;
        private readonly CancellationTokenSource stop = new();
        private readonly FrameReceiver receiver = new();
        private readonly Queue<byte[]> pendingWrites = new();
        private long pendingBytes; // under io
        private CancellationTokenSource? writeTimeout; // used by one write loop at a time
        private readonly List<ByteBuffer> received = new();
        private readonly List<ByteBuffer>? spare; // buffers of delivered messages, for this connection's next ones
        public readonly object io = new();
        private bool writing;
        private NetworkStream? outStream;

        public Connection(SocketClient owner)
        {
            this.owner = owner;
            spare = owner.managerQueue ? new List<ByteBuffer>() : null;
        }

        public ConnState State; // read and written under owner.gate
        public TcpClient? Client;

        public async Task RunAsync(string host, int port)
        {
            try
            {
                IPAddress[] addresses;
                try
                {
                    // An empty name would resolve to this machine's own addresses: it is no host.
                    addresses = string.IsNullOrWhiteSpace(host) ? []
                        : IPAddress.TryParse(host, out var literal) ? [literal]
                        : await Dns.GetHostAddressesAsync(host, stop.Token).ConfigureAwait(false);
                }
                catch (Exception ex) when (ex is SocketException or ArgumentException)
                {
                    addresses = [];
                }

                if (addresses.Length == 0)
                {
                    Util.LogError("host invalid");
                    Fail();
                    return;
                }

                var address = addresses[0];
                var tcp = new TcpClient(address.AddressFamily);
                lock (owner.gate)
                {
                    if (State != ConnState.Connecting)
                    {
                        tcp.Dispose();
                        return;
                    }

                    Client = tcp;
                }

                var socket = tcp.Client;
                socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
                socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveTime, 60);
                socket.SetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveInterval, 60);
                tcp.SendTimeout = 8000;
                tcp.ReceiveTimeout = 8000;
                tcp.NoDelay = true;

                try
                {
                    await tcp.ConnectAsync(address, port, stop.Token).ConfigureAwait(false);
                }
                catch (Exception ex) when (ex is SocketException or OperationCanceledException or ObjectDisposedException or ArgumentOutOfRangeException)
                {
                    if (stop.IsCancellationRequested) return;
                    Util.LogError("connect failed: " + ex.Message);
                    Fail();
                    return;
                }

                lock (owner.gate)
                {
                    if (State != ConnState.Connecting) return; // closed or timed out meanwhile: say nothing
                    outStream = tcp.GetStream();
                    State = ConnState.Connected;
                    owner.addEvent(Protocal.Connect, new ByteBuffer(), this);
                }

                await ReadLoopAsync(outStream).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                Util.LogError("SocketClient: " + ex);
                Fail();
            }
        }

        private async Task ReadLoopAsync(NetworkStream stream)
        {
            var byteBuffer = new byte[MAX_READ];
            while (true)
            {
                int n;
                try
                {
                    while (owner.backlog is { } pending && pending() > MaxBacklog) await Task.Delay(2, stop.Token).ConfigureAwait(false);
                    n = await stream.ReadAsync(byteBuffer, stop.Token).ConfigureAwait(false);
                }
                catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
                {
                    Disconnected(DisType.Exception, ex.Message);
                    return;
                }

                if (n < 1)
                {
                    Disconnected(DisType.Disconnect, "bytesRead < 1");
                    return;
                }

                lock (io)
                {
                    if (State != ConnState.Connected) return;
                    receiver.Receive(byteBuffer.AsSpan(0, n), received, spare);
                    owner.OnReceivedMessage(received, this, spare);
                }
            }
        }

        public void Receive(ReadOnlySpan<byte> bytes)
        {
            receiver.Receive(bytes, received, spare);
            owner.OnReceivedMessage(received, this, spare);
        }

        public void Write(byte[] frame)
        {
            long waiting;
            lock (io)
            {
                waiting = pendingBytes;
                if (waiting + frame.Length <= MaxPendingWriteBytes)
                {
                    pendingWrites.Enqueue(frame);
                    pendingBytes += frame.Length;
                    if (writing) return;
                    writing = true;
                    waiting = -1;
                }
            }

            // Given up outside the lock: closing takes the client's lock first, then this one.
            if (waiting >= 0)
                WriteFailed($"the server does not take what it is sent ({waiting} bytes are waiting to be written, at most {MaxPendingWriteBytes} may)");
            else
                _ = WriteLoopAsync();
        }

        private async Task WriteLoopAsync()
        {
            // One time-out for the connection's writes, armed for each frame and reset after it.
            var timeout = writeTimeout ??= CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            while (true)
            {
                byte[] frame;
                lock (io)
                {
                    if (pendingWrites.Count == 0 || State != ConnState.Connected || outStream is null)
                    {
                        pendingWrites.Clear();
                        pendingBytes = 0;
                        writing = false;
                        return;
                    }

                    frame = pendingWrites.Dequeue();
                }

                timeout.CancelAfter(owner.WriteTimeout);
                try
                {
                    await outStream.WriteAsync(frame, timeout.Token).ConfigureAwait(false);
                }
                catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
                {
                    lock (io)
                    {
                        pendingWrites.Clear();
                        pendingBytes = 0;
                        writing = false;
                    }

                    if (stop.IsCancellationRequested) return;
                    if (timeout.IsCancellationRequested)
                    {
                        WriteFailed($"a message of {frame.Length} bytes could not be written within {owner.WriteTimeout.TotalSeconds:0.###} s");
                        return;
                    }

                    // The socket is broken; the read that fails next reports the end of the connection.
                    Util.LogError("OnWrite--->>>" + ex.Message);
                    return;
                }

                if (!timeout.TryReset())
                {
                    // The time-out fired just as the write completed: a fresh one for the next frame.
                    timeout.Dispose();
                    timeout = writeTimeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                }

                lock (io) pendingBytes -= frame.Length;
            }
        }

        /// <summary>A failed attempt: closed, and event 105 when it was still the current one.</summary>
        public void Fail()
        {
            lock (owner.gate)
            {
                if (State != ConnState.Connecting) return;
                ShutLocked();
                if (owner.current == this) owner.addEvent(Protocal.ConnectFailed, new ByteBuffer(), this);
            }
        }

        private void Disconnected(DisType type, string message)
        {
            lock (owner.gate)
            {
                if (State != ConnState.Connected) return; // closed by us: no event
                ShutLocked();
                if (owner.current != this) return;
                Util.Log($"SocketClient: connection ended ({type}): {message}");
                var code = type == DisType.Exception ? Protocal.Exception : Protocal.Disconnect;
                var data = new ByteBuffer();
                data.WriteShort((ushort)code);
                owner.addEvent(code, data, this);
            }
        }

        /// <summary>A connection whose writes do not get through: logged, closed, and event 102 as for a broken stream.</summary>
        private void WriteFailed(string why)
        {
            Util.LogError("OnWrite--->>>" + why + "; the connection is closed.");
            Disconnected(DisType.Exception, why);
        }

        /// <summary>Closes the socket; later completions on it raise nothing.</summary>
        public void Shut()
        {
            lock (owner.gate) ShutLocked();
        }

        private void ShutLocked()
        {
            if (State == ConnState.Closed) return;
            State = ConnState.Closed;
            stop.Cancel();
            lock (io)
            {
                Client?.Dispose();
                pendingWrites.Clear();
                pendingBytes = 0;
            }
        }
    }
}
