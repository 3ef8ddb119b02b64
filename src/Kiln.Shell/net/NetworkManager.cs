using Kiln.Engine.Core;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Net;

/// <summary>
/// The manager through which the scripts talk to the game server over one TCP connection. Socket
/// events are queued from any thread and delivered once per frame, on the main thread, to the
/// script functions "Network.OnConnected" (101), "Network.OnException" (102),
/// "Network.OnDisconnected" (103), "Network.OnMessage" (104, with the body as a byte string) and
/// "Network.OnConnectFailed" (105).
/// </summary>
/// <remarks>
/// <para>Delivery hands over only the events queued before it began, so a handler that queues more
/// cannot keep it going within one frame; those come in the next frame. A handler that fails is
/// logged with its traceback and the other events are still delivered. Events of a connection that
/// was closed or replaced since they were queued are dropped.</para>
/// </remarks>
public class NetworkManager : Manager
{
    /// <summary>Script functions by event code.</summary>
    public const string OnConnected = "Network.OnConnected";

    /// <inheritdoc cref="OnConnected"/>
    public const string OnException = "Network.OnException";

    /// <inheritdoc cref="OnConnected"/>
    public const string OnDisconnected = "Network.OnDisconnected";

    /// <inheritdoc cref="OnConnected"/>
    public const string OnMessage = "Network.OnMessage";

    /// <inheritdoc cref="OnConnected"/>
    public const string OnConnectFailed = "Network.OnConnectFailed";

    private static readonly object m_lockObject = new();
    private static readonly Queue<(int Code, ByteBuffer Data, object? Source)> mEvents = new();

    // Buffers of delivered socket messages, on their way back to the socket thread (guarded by m_lockObject).
    private static readonly List<ByteBuffer> mReturned = new();
    private const int MaxReturned = 4096;

    private SocketClient? socket;

    /// <summary>The socket client, made (and prepared) on first use.</summary>
    public SocketClient Socket
    {
        get
        {
            if (socket is null)
            {
                socket = new SocketClient();
                socket.OnRegister();
            }

            return socket;
        }
    }

    /// <summary>Events waiting for the next delivery.</summary>
    public static int PendingEvents
    {
        get
        {
            lock (m_lockObject) return mEvents.Count;
        }
    }

    private Action? deliveryStep;

    protected override void Awake()
    {
        ClearEvents();
        // Delivery is a stage of the frame, before the frame steps, so scripts see this frame's news in their Update.
        deliveryStep = DeliverEvents;
        Node.World.AddFrameStep(FrameStage.Delivery, deliveryStep);
    }

    /// <summary>Prepares the socket client (its connect timer on the facade's <see cref="TimerManager"/>).</summary>
    public override void Initialize()
    {
        socket ??= new SocketClient();
        socket.OnRegister();
        base.Initialize();
    }

    /// <summary>Queues an event for the next delivery; any thread.</summary>
    public static void AddEvent(int _event, ByteBuffer data) => Enqueue(_event, data, null);

    internal static void Enqueue(int code, ByteBuffer data, object? source)
    {
        lock (m_lockObject) mEvents.Enqueue((code, data, source));
    }

    /// <summary>The messages of one read as events 104, under one lock; the buffers of delivered messages move
    /// to <paramref name="spare"/> under the same lock, for the next read.</summary>
    internal static void EnqueueMessages(List<ByteBuffer> messages, object? source, List<ByteBuffer>? spare)
    {
        lock (m_lockObject)
        {
            foreach (var m in messages) mEvents.Enqueue((Protocal.Message, m, source));
            if (spare is not null && mReturned.Count > 0 && spare.Count < MaxReturned)
            {
                spare.AddRange(mReturned);
                mReturned.Clear();
            }
        }
    }

    /// <summary>Empties the queue as a delivery would, without calling scripts (for measurements); returns how many were queued.</summary>
    internal static int DropEvents()
    {
        lock (m_lockObject)
        {
            int n = mEvents.Count;
            while (mEvents.TryDequeue(out var e)) Recycle(e.Data);
            return n;
        }
    }

    // Under m_lockObject.
    private static void Recycle(ByteBuffer data)
    {
        if (data.Pooled && mReturned.Count < MaxReturned) mReturned.Add(data);
    }

    /// <summary>Connects to the game server, replacing any connection there was; the result arrives as
    /// "Network.OnConnected" or "Network.OnConnectFailed" (after at most about 8 s).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The port is not 1–65535.</exception>
    public void Connect(string host, int port)
    {
        if (port is < 1 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(port), port, "NetworkManager.Connect: the port must be from 1 to 65535.");
        Socket.SendConnect(host, port);
    }

    /// <summary>Closes the connection without an event.</summary>
    public void Disconnect() => socket?.Close();

    /// <summary>Sends the buffer's bytes as one message; logged and dropped when not connected.</summary>
    /// <exception cref="ArgumentException">The body is longer than 65535 bytes.</exception>
    public void SendMessage(ByteBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Socket.WriteMessage(buffer.ToBytes());
    }

    /// <summary>True while the connection is up.</summary>
    public bool IsConnected() => socket?.IsConnected ?? false;

    /// <summary>
    /// Delivers the events queued so far to the script functions, oldest first; main thread, once
    /// per frame. Events with another code are dropped.
    /// </summary>
    public void DeliverEvents()
    {
        int n;
        lock (m_lockObject) n = mEvents.Count;
        ByteBuffer? done = null;
        while (n-- > 0)
        {
            (int Code, ByteBuffer Data, object? Source) e;
            lock (m_lockObject)
            {
                if (done is not null) Recycle(done);
                done = null;
                if (!mEvents.TryDequeue(out e)) return;
            }

            // A socket message's buffer is used again once its handler returned (scripts get the body as a string).
            done = e.Data;

            if (e.Source is not null && socket?.IsCurrent(e.Source) != true) continue;
            try
            {
                Deliver(e.Code, e.Data);
            }
            catch (Exception ex)
            {
                Util.LogError($"NetworkManager: the script handler of event {e.Code} failed: {ex}");
            }
        }

        if (done is not null)
        {
            lock (m_lockObject) Recycle(done);
        }
    }

    private static void Deliver(int code, ByteBuffer data)
    {
        switch (code)
        {
            case Protocal.Connect: Util.CallLuaFunction(OnConnected); break;
            case Protocal.Exception: Util.CallLuaFunction(OnException); break;
            case Protocal.Disconnect: Util.CallLuaFunction(OnDisconnected); break;
            case Protocal.Message: Util.CallLuaFunction(OnMessage, data.ToBytes()); break;
            case Protocal.ConnectFailed: Util.CallLuaFunction(OnConnectFailed); break;
        }
    }

    private static void ClearEvents()
    {
        lock (m_lockObject)
        {
            mEvents.Clear();
            mReturned.Clear();
        }
    }

    protected override void OnDestroy()
    {
        if (deliveryStep is not null) Node.World.RemoveFrameStep(FrameStage.Delivery, deliveryStep);
        socket?.Close();
        ClearEvents();
        base.OnDestroy();
    }
}
