using Kiln.Engine.Core;

namespace Kiln.Shell.UI;

/// <summary>
/// Base of views: the deferred data commit of <see cref="UIBaseBehaviour"/>, plus look-ups of
/// components on descendants by slash-separated path.
/// </summary>
public class BaseView : UIBaseBehaviour
{
    /// <summary>The component named <paramref name="typeName"/> on the descendant at <paramref name="path"/>, or null.</summary>
    public Component? FindChild(string path, string typeName) => Node.Find(path)?.GetComponent(typeName);

    /// <summary>The component of <paramref name="type"/> on the descendant at <paramref name="path"/>, or null.</summary>
    public Component? FindChild(string path, Type type) => Node.Find(path)?.GetComponent(type);

    public T? FindChild<T>(string path) where T : class => Node.Find(path)?.GetComponent<T>();
}
