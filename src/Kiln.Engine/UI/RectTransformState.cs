using System.Numerics;
using Kiln.Engine.Core;

namespace Kiln.Engine.UI;

/// <summary>Run-time bookkeeping of a <see cref="RectTransform"/>. Held in a read-only field so that copies of a
/// node (which copy a component's fields) start with their own.</summary>
internal sealed class RectTransformState
{
    public bool WorldValid;
    public Matrix4x4 World;
    public Matrix4x4 ParentWorld;
    public int MatrixVersion;
    public bool Syncing;
    public Canvas? OwnCanvas;
    public Node? LastParent;
}
