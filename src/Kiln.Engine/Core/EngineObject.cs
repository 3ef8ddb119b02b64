namespace Kiln.Engine.Core;

/// <summary>
/// Base of everything the engine owns: nodes, components and assets. An object is destroyed through
/// <see cref="Destroy(EngineObject?)"/>; nodes and components go at the end of the frame, assets at
/// once. After that <see cref="IsDestroyed"/> is true and <see cref="IsNull"/> treats the object as gone,
/// which is what scripts see as "equal to nothing".
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has really been destroyed (not merely scheduled).</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>True once destruction has been asked for, even if it happens only at the end of the frame.</summary>
    public bool IsDestroyPending { get; private protected set; }

    /// <summary>True for a null reference or an object that has been destroyed.</summary>
    public static bool IsNull(EngineObject? obj) => obj is null || obj.IsDestroyed;

    /// <summary>Destroys the object: nodes and components at the end of the current frame (children
    /// first), assets at once. A null or already destroyed object is ignored.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        obj.ScheduleDestroy();
    }

    /// <summary>Destroys the object now, inside the current call. Use only outside of the object's own callbacks.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.IsDestroyPending = true;
        obj.DestroyNow();
    }

    /// <summary>Hands the object to the world's end-of-frame queue, or destroys it at once for kinds that
    /// need no deferral.</summary>
    private protected virtual void ScheduleDestroy() => DestroyNow();

    /// <summary>Runs the destruction: callbacks, unlinking, releasing backend resources.</summary>
    internal abstract void DestroyNow();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
