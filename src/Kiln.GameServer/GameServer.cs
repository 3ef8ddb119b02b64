using System.Net;
using System.Net.Sockets;
using Kiln.GameServer.Protocol;

namespace Kiln.GameServer;

/// <summary>
/// The sample game's server: TCP, frames of a 16-bit big-endian length and a body, each body one
/// <see cref="Envelope"/>. It logs players in (name → welcome with a session id and the server time),
/// answers heartbeats, passes chat lines to everyone logged in and tells everyone where the other
/// players are. A misbehaving connection (a frame over the limit, a body that does not parse, silence,
/// a close in the middle of a frame) gets one log line and is closed; the others go on.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly GameServerOptions options;
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly object gate = new();
    private readonly HashSet<ClientSession> sessions = new();
    private Task? acceptLoop;
    private long nextSessionId;

    private GameServer(GameServerOptions options)
    {
        this.options = options;
        listener = new TcpListener(options.Address, options.Port);
    }

    /// <summary>The longest message of the day, in UTF-8 bytes.</summary>
    public const int MaxMotdBytes = 4096;

    /// <summary>The port the server listens on.</summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>"host:port" of the server, as clients are told it.</summary>
    public string Address => (options.Address.Equals(IPAddress.Any) ? IPAddress.Loopback : options.Address) + ":" + Port;

    internal GameServerOptions Options => options;

    /// <summary>Connections open now.</summary>
    public int ConnectionCount
    {
        get
        {
            lock (gate) return sessions.Count;
        }
    }

    /// <summary>Starts listening.</summary>
    /// <exception cref="SocketException">The port is taken or cannot be bound.</exception>
    public static GameServer Start(GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.MaxBody is < 1 or > ushort.MaxValue) throw new ArgumentOutOfRangeException(nameof(options), "MaxBody must be from 1 to 65535.");
        if (System.Text.Encoding.UTF8.GetByteCount(options.Motd ?? "") > MaxMotdBytes)
            throw new ArgumentOutOfRangeException(nameof(options), $"Motd must be at most {MaxMotdBytes} bytes of UTF-8, so that a welcome fits in a frame.");
        var server = new GameServer(options);
        server.listener.Start();
        server.acceptLoop = server.AcceptAsync();
        server.Log($"listening on {server.Address}");
        return server;
    }

    internal void Log(string line)
    {
        var sink = options.Log;
        if (sink is null) Console.WriteLine("[game] " + line);
        else sink(line);
    }

    private long accepted;

    /// <summary>Connections taken from the listener so far, refused ones included.</summary>
    internal long AcceptedCount => Interlocked.Read(ref accepted);

    internal long Now() => options.Clock();

    internal long NewSessionId() => Interlocked.Increment(ref nextSessionId);

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (stop.IsCancellationRequested) return;
                Log("accept failed: " + ex.Message);
                continue;
            }

            Interlocked.Increment(ref accepted);
            var session = new ClientSession(this, socket);
            string? refused = null;
            lock (gate)
            {
                if (sessions.Count >= options.MaxClients) refused = $"{options.MaxClients} connections are open already";
                else if (sessions.Count(s => !s.IsLoggedIn) >= options.MaxAnonymous) refused = $"{options.MaxAnonymous} connections have not logged in yet";
                else sessions.Add(session);
            }

            if (refused is not null)
            {
                Log($"{session.Peer}: refused, {refused}");
                socket.Dispose();
                continue;
            }

            _ = session.RunAsync(stop.Token);
        }
    }

    /// <summary>Logged-in players other than <paramref name="except"/>.</summary>
    internal List<ClientSession> Players(ClientSession? except)
    {
        lock (gate) return sessions.Where(s => s.IsLoggedIn && s != except).ToList();
    }

    internal void Broadcast(Envelope message, ClientSession? except)
    {
        var body = ClientSession.Encode(message);
        foreach (var s in Players(except)) s.Send(body);
    }

    internal void Ended(ClientSession session)
    {
        lock (gate)
        {
            if (!sessions.Remove(session)) return;
        }

        if (session.IsLoggedIn)
            Broadcast(new Envelope { PlayerLeft = new PlayerLeft { SessionId = session.SessionId, Name = session.Name } }, session);
    }

    /// <summary>Stops listening and closes every connection.</summary>
    public async ValueTask DisposeAsync()
    {
        if (stop.IsCancellationRequested) return;
        await stop.CancelAsync().ConfigureAwait(false);
        listener.Dispose();
        if (acceptLoop is not null) await acceptLoop.ConfigureAwait(false);
        List<ClientSession> open;
        lock (gate) open = sessions.ToList();
        foreach (var s in open) s.Close();
        Log("stopped");
        stop.Dispose();
    }
}
