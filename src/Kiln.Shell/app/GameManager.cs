
namespace Kiln.Shell.App;

/// <summary>The start-up sequence and resource update. Added last at start-up.</summary>
public class GameManager : Manager
{
}
