using Kiln.Engine.Core;
using Kiln.Engine.Scenes;

namespace Kiln.Shell.UI;

/// <summary>
/// Base of views: the same deferred commit as <see cref="UIBaseBehaviour"/>, plus look-ups of components
/// on descendants by slash-separated path.
/// </summary>
public class BaseView : Component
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

    protected virtual void CommitData() { }

    protected virtual void OnValidate() { }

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

    /// <summary>The component named <paramref name="typeName"/> on the descendant at <paramref name="path"/>, or null.</summary>
    public Component? FindChild(string path, string typeName) => Node.Find(path)?.GetComponent(typeName);

    /// <summary>The component of <paramref name="type"/> on the descendant at <paramref name="path"/>, or null.</summary>
    public Component? FindChild(string path, Type type) => Node.Find(path)?.GetComponent(type);

    public T? FindChild<T>(string path) where T : class => Node.Find(path)?.GetComponent<T>();

    private void Validate()
    {
        if (!mInvalidate) return;
        mInvalidate = false;
        CommitData();
    }
}
