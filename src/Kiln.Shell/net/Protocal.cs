namespace Kiln.Shell.Net;

/// <summary>The codes of the connection events that <see cref="NetworkManager"/> delivers to the scripts.</summary>
public static class Protocal
{
    /// <summary>The connection is up: "Network.OnConnected".</summary>
    public const int Connect = 101;

    /// <summary>The connection broke with an error: "Network.OnException".</summary>
    public const int Exception = 102;

    /// <summary>The server closed the connection: "Network.OnDisconnected".</summary>
    public const int Disconnect = 103;

    /// <summary>A message arrived: "Network.OnMessage" with its body.</summary>
    public const int Message = 104;

    /// <summary>The connection could not be made (refused, unreachable, timed out): "Network.OnConnectFailed".</summary>
    public const int ConnectFailed = 105;
}
