namespace Kiln.Engine.Input;

/// <summary>Marks a component interface through which the event system delivers an event. A node handles an
/// event kind when one of its live components implements that kind's interface.</summary>
public interface IEventSystemHandler
{
}
