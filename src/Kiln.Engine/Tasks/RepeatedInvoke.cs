using Kiln.Engine.Core;

namespace Kiln.Engine.Tasks;

/// <summary>A call of an action after a delay and then at an interval of scaled time, owned by a component.</summary>
public sealed class RepeatedInvoke
{
    internal RepeatedInvoke(Component owner, Action action, float delay, float interval)
    {
        Owner = owner;
        Action = action;
        Interval = interval;
        Delay = Math.Max(0f, delay);
    }

    public Component Owner { get; }
    public Action Action { get; }
    public float Interval { get; }
    public float Delay { get; }
    public bool IsCancelled { get; private set; }
    internal double NextAt = double.NaN;

    public void Cancel()
    {
        if (IsCancelled) return;
        IsCancelled = true;
        Owner.ForgetInvoke(this);
    }
}
