/*
 * Refers back to Left only inside a lambda, which closes the cycle.
 */
namespace Kiln.Shell.Tests.Structure.CycleFixture.Right;

public static class Helper
{
    public static object Make()
    {
        Func<object> make = () => new List<Left.Marker>();
        return make();
    }
}
