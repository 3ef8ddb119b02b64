using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.WorldSpace;

/// <summary>
/// Draws a sprite in the world, at its node, under the camera: one world unit shows
/// <see cref="Sprite.PixelsPerUnit"/> pixels of the sprite, the sprite's pivot sits on the node's position.
/// <see cref="FlipX"/> and <see cref="FlipY"/> mirror it about the pivot. With no sprite nothing is drawn.
/// </summary>
public class SpriteRenderer : Renderer2D
{
    private Sprite? _sprite;
    private Color _color = Color.white;
    private Color32 _color32 = new(255, 255, 255, 255);

    // The quad of the last call and what it was made from: reused while nothing changed.
    private readonly Vertex[] _cached = new Vertex[4];
    private int _cachedStamp = -1;
    private int _cachedCamera;
    private Sprite? _cachedSprite;
    private bool _cachedFlipX, _cachedFlipY;
    private Color32 _cachedColor;
    private float _cachedZ;

    /// <summary>The sprite drawn; null (or a destroyed sprite) draws nothing.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>Multiplies the sprite's texels; its alpha makes the sprite transparent.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            _color32 = value.ToColor32();
        }
    }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Size of the sprite in world units (before the node's scale), zero without a sprite.</summary>
    public Vector2 Size
    {
        get
        {
            var s = LiveSprite;
            return s is null ? Vector2.Zero : s.Size / s.PixelsPerUnit;
        }
    }

    private Sprite? LiveSprite => _sprite is { IsDestroyed: false } s && !s.Texture.IsDestroyed ? s : null;

    public override Texture? DrawTexture => LiveSprite?.Texture;

    // A quick answer; a sprite destroyed since is caught by WriteQuads, which then writes nothing.
    internal override int QuadCount => _sprite is null || _color32.A == 0 ? 0 : 1;

    internal override int WriteQuads(in Matrix4x4 worldToScreen, Span<Vertex> dst, out float worldZ)
    {
        worldZ = 0f;
        var s = LiveSprite;
        if (s is null || _color32.A == 0) return 0;
        int stamp = WorldStamp();
        if (stamp >= 0 && stamp == _cachedStamp && CameraStamp == _cachedCamera && ReferenceEquals(s, _cachedSprite)
            && FlipX == _cachedFlipX && FlipY == _cachedFlipY && _color32 == _cachedColor)
        {
            _cached.AsSpan().CopyTo(dst);
            worldZ = _cachedZ;
            return 1;
        }
        float ppu = s.PixelsPerUnit;
        float w = s.Rect.Width / ppu, h = s.Rect.Height / ppu;
        var min = new Vector2(-s.Pivot.X * w, -s.Pivot.Y * h);
        var max = new Vector2(min.X + w, min.Y + h);
        var (uv0, uv1) = s.UV;
        if (FlipX)
        {
            (min.X, max.X) = (-max.X, -min.X);
            (uv0.X, uv1.X) = (uv1.X, uv0.X);
        }
        if (FlipY)
        {
            (min.Y, max.Y) = (-max.Y, -min.Y);
            (uv0.Y, uv1.Y) = (uv1.Y, uv0.Y);
        }
        var world = Transform.LocalToWorldMatrix;
        worldZ = world.M43;
        var m = world * worldToScreen;
        WriteQuad(dst, m, min, max, uv0, uv1, _color32);
        dst[..4].CopyTo(_cached);
        _cachedStamp = stamp;
        _cachedCamera = CameraStamp;
        _cachedSprite = s;
        _cachedFlipX = FlipX;
        _cachedFlipY = FlipY;
        _cachedColor = _color32;
        _cachedZ = worldZ;
        return 1;
    }
}
