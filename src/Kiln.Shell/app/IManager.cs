/*
 * Gives managers a common initialisation call, which the Manager base class answers by setting
 * isInit.
 */
namespace Kiln.Shell.App;

public interface IManager
{
    void Initialize();
}
