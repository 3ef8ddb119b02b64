using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;

namespace Kiln.Engine.Cameras;

/// <summary>
/// Drives a camera to follow a target node: each late step the camera's x and y move toward the
/// target's with exponential damping (<see cref="Damping"/> seconds to close about two thirds of the
/// gap; 0 snaps), then a <see cref="Confiner2D"/> on the same node, if enabled, keeps the view inside
/// its bounds. The camera driven is the one on this node, else the main camera. Its z stays.
/// </summary>
public sealed class VirtualCamera : Component
{
    private Transform? _follow;
    private bool _snap = true;
    private float _orthographicSize = 5f;

    /// <summary>The node followed; null holds the camera where it is.</summary>
    public Transform? Follow
    {
        get => _follow;
        set
        {
            _follow = value;
            _snap = true;
        }
    }

    public float Damping { get; set; } = 0.25f;

    /// <summary>Half the view's height in world units, given to the camera each step (the lens).</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The orthographic size must be a positive number.");
            _orthographicSize = value;
        }
    }

    /// <summary>The camera moved: this node's, else the main one; null when there is none.</summary>
    public Camera? Target => GetComponent<Camera>() ?? Camera.Main;

    /// <summary>Moves the camera at once to where it will rest (target followed, confiner applied).</summary>
    public void SnapNow()
    {
        _snap = true;
        Step(0);
    }

    protected override void LateUpdate() => Step(Time.DeltaTime);

    private void Step(float dt)
    {
        var cam = Target;
        if (cam is null) return;
        if (!EngineObject.IsNull(cam) && cam.OrthographicSize != _orthographicSize) cam.OrthographicSize = _orthographicSize;
        var pos = cam.Transform.Position;
        var at = new Vector2(pos.X, pos.Y);
        if (_follow is not null && !EngineObject.IsNull(_follow))
        {
            var f = _follow.Position;
            var goal = new Vector2(f.X, f.Y);
            if (_snap || Damping <= 0) at = goal;
            else at += (goal - at) * (1 - MathF.Exp(-dt / Damping));
            _snap = false;
        }
        if (GetComponent<Confiner2D>() is { IsActiveAndEnabled: true } confiner)
            at = confiner.Confine(at, _orthographicSize, _orthographicSize * cam.Aspect);
        if (at.X != pos.X || at.Y != pos.Y) cam.Transform.Position = new Vector3(at, pos.Z);
    }
}
