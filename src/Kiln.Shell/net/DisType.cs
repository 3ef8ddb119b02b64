namespace Kiln.Shell.Net;

/// <summary>Why a connection ended.</summary>
public enum DisType
{
    /// <summary>An error while reading.</summary>
    Exception = 0,

    /// <summary>The other side closed the connection.</summary>
    Disconnect = 1,
}
