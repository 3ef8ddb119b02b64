using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Tweens;
using Kiln.Engine.WorldSpace;
using Kiln.Shell.UI;

namespace Kiln.Shell.Scene;

public partial class CharacterAnimation
{
    /// <summary>The frame animation of the character's sprite renderer (the visible figure).</summary>
    public UISpriteRenderAnimation? anim;

    /// <summary>The character's shadow.</summary>
    public SpriteRenderer? shadow;

    private partial void ShowFrames(List<Sprite> frames)
    {
        if (anim is not null && !EngineObject.IsNull(anim)) anim.SetSprites(frames.ToArray());
    }

    private partial void ApplyAlpha(float alpha)
    {
        if (anim is not null && !EngineObject.IsNull(anim)) anim.Alpha = alpha;
        if (shadow is not null && !EngineObject.IsNull(shadow)) shadow.Color = shadow.Color with { a = alpha };
    }

    /// <summary>Blinks the figure three times (alpha 0 and back, six steps of 0.1 s), then gives its sprite
    /// renderer the shadow's colour, which restores the alpha last set on both.</summary>
    public void Fade()
    {
        var renderer = anim?.Renderer;
        if (renderer is null || EngineObject.IsNull(renderer)) return;
        var seq = Tween.Sequence();
        for (int i = 0; i < 3; i++)
        {
            seq.Append(Tween.Fade(renderer, 0f, 0.1f));
            seq.Append(Tween.Fade(renderer, 1f, 0.1f));
        }
        seq.AppendCallback(() =>
        {
            if (EngineObject.IsNull(renderer)) return;
            renderer.Color = shadow is not null && !EngineObject.IsNull(shadow) ? shadow.Color : renderer.Color with { a = Alpha };
        });
    }
}
