using Kiln.Shell.App;

namespace Kiln.Shell.Net;

/// <summary>The network manager. Added at start-up; its behaviour comes with the socket client.</summary>
public class NetworkManager : Manager
{
}
