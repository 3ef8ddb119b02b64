using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Engine.Animation;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its UI node, in layout units around the node's
/// pivot, in the canvas's drawing order. It does not catch the pointer. The system asks for a new mesh in every
/// frame in which particles live.
/// </summary>
public sealed class ParticleGraphic : Graphic
{
    private ParticleSystem? _system;

    public ParticleGraphic()
    {
        RaycastTarget = false;
    }

    public override Texture? MainTexture => LiveSprite?.Texture;

    private Sprite? LiveSprite => _system?.Sprite is { IsDestroyed: false } s && !s.Texture.IsDestroyed ? s : null;

    protected override void Awake() => _system = GetComponent<ParticleSystem>();

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var sys = _system;
        if (sys is null) return;
        var sprite = LiveSprite;
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        if (sprite is not null)
        {
            var (tl, br) = sprite.UV;
            uvMin = new Vector2(tl.X, 1f - br.Y);
            uvMax = new Vector2(br.X, 1f - tl.Y);
        }
        var tint = Color;
        foreach (ref readonly var p in sys.Particles)
        {
            float half = sys.SizeAt(p) * 0.5f;
            if (!(half > 0f)) continue;
            Color32 c = (sys.ColorAt(p.Life01) * tint).ToColor32();
            if (c.A == 0) continue;
            AddQuad(vh, p.Position - new Vector2(half), p.Position + new Vector2(half), c, uvMin, uvMax);
        }
    }
}
