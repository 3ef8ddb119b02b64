using Kiln.Engine.Core;

namespace Kiln.Shell.UI;

/// <summary>
/// Base of components that show a data value with a deferred commit: writing <see cref="Data"/> marks
/// the component invalid, and the data is committed at once when it has started, or when it starts.
/// </summary>
public class UIBaseBehaviour : Component
{
    public object? mData;
    public bool mIsStart;
    public bool mInvalidate;

    protected override void Start()
    {
        mIsStart = true;
        Validate();
    }

    protected override void OnDestroy() { }

    /// <summary>Shows the current data; the base does nothing.</summary>
    protected virtual void CommitData() { }

    /// <summary>The authoring-time validation hook; the base does nothing.</summary>
    protected virtual void OnValidate() { }

    /// <summary>Marks the data as changed and commits it at once when started.</summary>
    public virtual void Invalidate()
    {
        mInvalidate = true;
        if (mIsStart) Validate();
    }

    public object? Data
    {
        set
        {
            mData = value;
            Invalidate();
        }
        get => mData;
    }

    private void Validate()
    {
        if (!mInvalidate) return;
        mInvalidate = false;
        CommitData();
    }
}
