/*
 * Runs one Lua chunk on a headless world, steps it far enough for both tweens to end and reads the
 * outcome back from the node and from Lua globals.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Lua;

namespace Kiln.Shell.Tests.Script;

/// <summary>Tweens as a screen script writes them: made by the Tween functions, set up by chaining, calling back into Lua.</summary>
public sealed class TweenScriptTests : IDisposable
{
    private readonly ScriptHost _h = new();
    private readonly LuaState _lua;

    public TweenScriptTests()
    {
        _lua = _h.FromFiles(("main.lua", "")).ScriptState!;
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_script_chains_a_tween_and_a_sequence_and_hears_their_ends()
    {
        var n = new Node("panel");
        _lua.SetGlobal("panel", n);
        _lua.DoString("""
            done, seq = 0, {}
            Tween.LocalMove(panel.Transform, { x = 2, y = 0, z = 0 }, 0.5):SetEase(Ease.OutSine):SetDelay(0.1):OnComplete(function() done = done + 1 end)
            local s = Tween.Sequence()
            s:Append(Tween.Value(0, 1, 0.2, function(v) last = v end))
            s:AppendCallback(function() seq[#seq + 1] = "mid" end)
            s:AppendInterval(0.1)
            s:SetLoops(2, LoopType.Yoyo):OnComplete(function() seq[#seq + 1] = "end" end)
            """);
        // Both run for 0.6 s: a 0.1 s delay plus a 0.5 s move, and two loops of 0.2 s plus 0.1 s.
        _h.W.Headless.Steps(60);
        Assert.Equal(new Vector3(2, 0, 0), n.Transform.LocalPosition);
        Assert.Equal(1L, _lua.GetGlobal<long>("done"));
        _lua.DoString("result = table.concat(seq, ',')");
        Assert.Equal("mid,mid,end", _lua.GetGlobal<string>("result"));
        // Yoyo plays the second loop backwards, so the value ends at its start, 0, and "mid" was
        // passed once in each direction.
        Assert.Equal(0.0, _lua.GetGlobal<double>("last"), 4);
    }
}
