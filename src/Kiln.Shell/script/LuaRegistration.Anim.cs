/*
 * Binds the tween classes, the world's renderers and particles, and the shell's frame, particle
 * and text animations into the registry that Create is filling. The first group is added whole, or
 * whole minus one named member, so a public member added there later is not filtered out. The
 * widget group goes through Only, where a member of the widget itself stays hidden until its name
 * is listed.
 */
using Kiln.Engine.Animation;
using Kiln.Engine.Tweens;
using Kiln.Engine.WorldSpace;
using Kiln.Lua.Binding;
using Kiln.Shell.UI;

namespace Kiln.Shell.Script;

public static partial class LuaRegistration
{
    /// <summary>
    /// Tweens, the world's sprites and particles. A tween is made by the static functions of
    /// <c>Tween</c> and set up by chaining: <c>Tween.LocalMove(t, Vector3(0, 1, 0), 0.3):SetEase(Ease.OutBack):OnComplete(f)</c>.
    /// </summary>
    private static void AddAnim(LuaTypeRegistry r)
    {
        r.Add<Tween>();
        r.Add<Tweener>();
        r.Add<Sequence>();
        r.Add<Ease>();
        r.Add<LoopType>();
        r.Add<TweenProperty>();
        r.Add<Renderer2D>();
        r.Add<SpriteRenderer>();
        r.Add<ParticleRenderer>();
        // The filter goes by bare name, so it drops whatever is called Particles and keeps the
        // rest; nameof turns a rename into a build error instead of a silent leak.
        r.Add<ParticleSystem>(new LuaTypeOptions { MemberFilter = static m => m.Name is not nameof(ParticleSystem.Particles) });
        r.Add<ParticleGraphic>();
        r.Add<WorldRenderer>(new LuaTypeOptions { MemberFilter = static m => m.Name is not nameof(WorldRenderer.Draw) });
        r.Add<SortingLayers>();

        r.Add<UIImageAnimation>(Only(false, "Play", "RebuildAll", "RebuildData", "RebuildRect", "RebuildTexture", "Stop",
            "dir", "fps", "hCount", "isPlay", "onComplete", "texture", "times", "vCount"));
        r.Add<UISpriteAnimation>(Only(false, "Play", "RebuildAll", "RebuildData", "RebuildSprite", "SetSprites", "Stop",
            "Length", "fps", "isDestroyOnFinish", "isLoop", "isPlay", "isSnap", "onComplete", "sprites"));
        // Much of the UISpriteAnimation list is repeated because each Only call stands alone: a
        // name listed for one class opens nothing on another.
        r.Add<UISpriteRenderAnimation>(Only(false, "Play", "RebuildAll", "RebuildData", "RebuildSprite", "SetSprites", "Stop",
            "Alpha", "Renderer", "fps", "isDestroyOnFinish", "isLoop", "isPlay", "isSnap", "onComplete", "sprites"));
        r.Add<UIParticleAnimation>(Only(false, "Play", "SetScale", "duration", "isLoop", "onComplete"));
        r.Add<UITextAnimation>(Only(false, "count", "time"));
    }
}
