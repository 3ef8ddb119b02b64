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
