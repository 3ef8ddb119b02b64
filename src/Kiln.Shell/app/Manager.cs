using Kiln.Engine.Core;

namespace Kiln.Shell.App;

/// <summary>
/// Base of the managers: components of the entry node, registered in the facade by class name.
/// <see cref="Initialize"/> marks the manager ready; overrides call the base version at their end.
/// </summary>
public class Manager : Component, IManager
{
    public AppFacade facade = AppFacade.Instance;
    public bool isInit;

    public virtual void Initialize() => isInit = true;
}
