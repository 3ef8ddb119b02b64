using System.Numerics;
using Kiln.Engine.Core;

namespace Kiln.Shell.UI;

/// <summary>Keeps its node at another node's position plus an offset (x and y), every frame.</summary>
public class UIFollower : Component
{
    public Transform? follow;
    public Vector3 offset;
    public Transform? mTrans;

    protected override void Awake() => mTrans = Transform;

    protected override void Update()
    {
        if (EngineObject.IsNull(follow)) return;
        var p = follow!.Position;
        float x = p.X + offset.X, y = p.Y + offset.Y;
        var own = Transform.Position;
        if (own.X != x || own.Y != y) Transform.Position = new Vector3(x, y, own.Z);
    }
}
