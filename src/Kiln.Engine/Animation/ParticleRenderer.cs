using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;
using Kiln.Engine.WorldSpace;

namespace Kiln.Engine.Animation;

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on its node in the world pass, as squares in
/// world units, sorted as one renderer by its layer, order and the node's z. A particle tints its sprite by its
/// colour over life times <see cref="Color"/>.</summary>
public sealed class ParticleRenderer : Renderer2D
{
    private ParticleSystem? _system;

    /// <summary>Multiplies every particle's colour.</summary>
    public Color Color { get; set; } = Color.white;

    private ParticleSystem? System => _system ??= GetComponent<ParticleSystem>();

    private Sprite? LiveSprite => System?.Sprite is { IsDestroyed: false } s && !s.Texture.IsDestroyed ? s : null;

    public override Texture? DrawTexture => LiveSprite?.Texture;

    internal override int QuadCount => System is { } s && s.IsActiveAndEnabled ? s.ParticleCount : 0;

    internal override int WriteQuads(in Matrix4x4 worldToScreen, Span<Vertex> dst, out float worldZ)
    {
        var world = Transform.LocalToWorldMatrix;
        worldZ = world.M43;
        var sys = System;
        if (sys is null) return 0;
        var m = world * worldToScreen;
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        if (LiveSprite is { } sprite) (uv0, uv1) = sprite.UV;
        var tint = Color;
        int n = 0;
        foreach (ref readonly var p in sys.Particles)
        {
            float half = sys.SizeAt(p) * 0.5f;
            if (!(half > 0f)) continue;
            var c = (sys.ColorAt(p.Life01) * tint).ToColor32();
            if (c.A == 0) continue;
            WriteQuad(dst.Slice(n * 4, 4), m, p.Position - new Vector2(half), p.Position + new Vector2(half), uv0, uv1, c);
            n++;
        }
        return n;
    }
}
