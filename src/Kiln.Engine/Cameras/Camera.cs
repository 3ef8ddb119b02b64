using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Cameras;

/// <summary>
/// An orthographic camera: it looks down the negative z axis of its node and shows
/// 2 × <see cref="OrthographicSize"/> world units from the bottom to the top of the window, centred on its
/// node's position. It converts between world points and window pixels (origin top-left, y down); the world
/// sprites and canvases in camera or world mode are drawn through it. <see cref="Viewport"/> puts its picture in a
/// part of the window. Perspective projection is not offered.
/// </summary>
public sealed class Camera : Component
{
    private float _orthographicSize = 5f;
    private Rect _viewport = new(0, 0, 1, 1);

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The orthographic size must be a positive number.");
            _orthographicSize = value;
        }
    }

    /// <summary>The part of the window the camera draws into, as fractions of the window from its bottom-left
    /// corner: (0, 0, 1, 1) is the whole window, (0, 0, 0.5, 1) its left half. The orthographic size is half the
    /// viewport's height. Width and height must be positive; the rectangle may reach outside the window.</summary>
    public Rect Viewport
    {
        get => _viewport;
        set
        {
            if (!(value.Width > 0) || !(value.Height > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y)
                || !float.IsFinite(value.Width) || !float.IsFinite(value.Height))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The viewport needs a finite position and a positive width and height.");
            }
            _viewport = value;
        }
    }

    /// <summary>The viewport in window pixels for a window of the given size: x, y of its top-left corner, width, height.</summary>
    public Rect PixelRectFor(int screenW, int screenH) =>
        new(_viewport.X * screenW, (1f - _viewport.Y - _viewport.Height) * screenH, _viewport.Width * screenW, _viewport.Height * screenH);

    /// <summary>Always true: this engine's cameras are orthographic.</summary>
    public bool Orthographic => true;

    /// <summary>Drawing order among cameras (lower first); also the tie-break of <see cref="Main"/>.</summary>
    public float Depth { get; set; }

    /// <summary>The camera of the node tagged "MainCamera" that is live; when no such camera exists, the live camera
    /// with the lowest <see cref="Depth"/>; null when there is no live camera.</summary>
    public static Camera? Main
    {
        get
        {
            if (!World.HasCurrent) return null;
            Camera? tagged = null, any = null;
            foreach (var c in World.Current.GetService<CameraList>().Live)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Node.Tag == "MainCamera" && (tagged is null || c.Depth < tagged.Depth)) tagged = c;
                if (any is null || c.Depth < any.Depth) any = c;
            }
            return tagged ?? any;
        }
    }

    /// <summary>Width of the view in pixels (the viewport's part of the window).</summary>
    public int PixelWidth => (int)MathF.Round(_viewport.Width * Services.Screen.Width);

    /// <summary>Height of the view in pixels (the viewport's part of the window).</summary>
    public int PixelHeight => (int)MathF.Round(_viewport.Height * Services.Screen.Height);

    /// <summary>Width over height of the view.</summary>
    public float Aspect => (float)PixelWidth / Math.Max(1, PixelHeight);

    /// <summary>Matrix from world space to window pixels for a window of the given size.</summary>
    public Matrix4x4 WorldToScreenMatrix(int screenW, int screenH)
    {
        var px = PixelRectFor(screenW, screenH);
        float k = px.Height / (2f * _orthographicSize);
        var view = Transform.WorldToLocalMatrix;
        return view * Matrix4x4.CreateScale(k, -k, 1f) * Matrix4x4.CreateTranslation(px.X + px.Width * 0.5f, px.Y + px.Height * 0.5f, 0);
    }

    /// <summary>The window pixel (x, y) where a world point appears; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToScreenMatrix(Services.Screen.Width, Services.Screen.Height));
        var local = Vector3.Transform(world, Transform.WorldToLocalMatrix);
        return new Vector3(p.X, p.Y, -local.Z);
    }

    /// <summary>The world point under a window pixel (x, y), <paramref name="screen"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var px = PixelRectFor(Services.Screen.Width, Services.Screen.Height);
        float unitsPerPixel = 2f * _orthographicSize / Math.Max(1e-6f, px.Height);
        float cx = px.X + px.Width * 0.5f, cy = px.Y + px.Height * 0.5f;
        var local = new Vector3((screen.X - cx) * unitsPerPixel, (cy - screen.Y) * unitsPerPixel, -screen.Z);
        return Vector3.Transform(local, Transform.LocalToWorldMatrix);
    }

    /// <summary>The ray from a window pixel into the scene: its origin on the camera's plane, its direction the
    /// camera's viewing direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen, 0));
        var dir = Vector3.TransformNormal(-Vector3.UnitZ, Transform.LocalToWorldMatrix);
        return (origin, dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : -Vector3.UnitZ);
    }

    protected override void OnEnable()
    {
        var live = World.Current.GetService<CameraList>().Live;
        if (!live.Contains(this)) live.Add(this);
    }

    protected override void OnDisable() => World.Current.GetService<CameraList>().Live.Remove(this);
}
