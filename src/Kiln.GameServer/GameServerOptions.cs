using System.Net;

namespace Kiln.GameServer;

/// <summary>Settings of a <see cref="GameServer"/>, read once when it starts.</summary>
public sealed class GameServerOptions
{
    /// <summary>Address to listen on; loopback unless set.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>Port to listen on; 0 picks a free one (see <see cref="GameServer.Port"/>).</summary>
    public int Port { get; init; }

    /// <summary>Longest frame body a client may send; a longer one closes its connection.</summary>
    public int MaxBody { get; init; } = 4096;

    /// <summary>How long a new connection may take to log in.</summary>
    public TimeSpan LoginTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Longest time a connection may stay without logging in, however often it sends heartbeats: the
    /// silence limit above restarts with every frame, this one does not. Long enough for a player to type a
    /// name on a connected screen.
    /// </summary>
    public TimeSpan AnonymousLifetime { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Connections not logged in that are served at once; one more is refused, so that connections
    /// which never log in cannot take every slot from players.</summary>
    public int MaxAnonymous { get; init; } = 64;

    /// <summary>Messages a second a client may send on average (any kind); <see cref="MessageBurst"/> more may come at
    /// once. A client that keeps sending faster is closed.</summary>
    public double MessagesPerSecond { get; init; } = 60;

    /// <summary>Messages a client may send at once above its average rate.</summary>
    public int MessageBurst { get; init; } = 120;

    /// <summary>Chat lines a second a client may send on average; <see cref="ChatBurst"/> may come at once. A line
    /// over the rate is refused with an error, the connection stays.</summary>
    public double ChatPerSecond { get; init; } = 1;

    /// <summary>Chat lines a client may send at once above its average rate.</summary>
    public int ChatBurst { get; init; } = 5;

    /// <summary>How long a connection may stay silent (no frame at all) before it is closed.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Connections served at once; one more is closed at once.</summary>
    public int MaxClients { get; init; } = 256;

    /// <summary>Message shown to players on login.</summary>
    public string Motd { get; init; } = "Welcome to the Kiln sample server.";

    /// <summary>Receives the server's log lines, from any thread (so it must be thread-safe). Null writes to the console.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Milliseconds since 1970 (UTC); replaceable for tests.</summary>
    public Func<long> Clock { get; init; } = static () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
