using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Lua;

namespace Kiln.Shell.Script;

/// <summary>
/// The frame looper of the script host: a component on the host's node that raises the scripts'
/// frame events. Each frame step calls <c>UpdateBeat.Fire(deltaTime, unscaledDeltaTime)</c>, each
/// late step <c>LateUpdateBeat.Fire()</c>, each fixed step <c>FixedUpdateBeat.Fire(fixedDeltaTime)</c>;
/// each of them first calls the global function "Update", "LateUpdate" or "FixedUpdate" when a
/// script defined it, then the handlers added with <c>UpdateBeat:Add(fn [, self])</c>.
/// A script error is logged in the script-error form, in "UpdateBeat", "LateUpdateBeat" or
/// "FixedUpdateBeat" (once, then counted while it repeats), and the next frame raises the events again.
/// </summary>
/// <remarks>Main thread only. Added by <see cref="LuaManager"/>; stopped when the state closes.</remarks>
public sealed class LuaLooper : Component
{
    private LuaFunction? _update;
    private LuaFunction? _lateUpdate;
    private LuaFunction? _fixedUpdate;

    /// <summary>The state whose events this looper raises, or null once stopped.</summary>
    public LuaState? ScriptState { get; private set; }

    /// <summary>
    /// Starts raising the events of <paramref name="state"/>; the event tables must exist (the host
    /// defines them when it starts the state). A missing one is logged and that event is not raised.
    /// </summary>
    public void Begin(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Stop();
        ScriptState = state;
        _update = state.GetFunction(LuaStartScript.UpdateFire);
        _lateUpdate = state.GetFunction(LuaStartScript.LateUpdateFire);
        _fixedUpdate = state.GetFunction(LuaStartScript.FixedUpdateFire);
    }

    /// <summary>Stops raising events and releases the looper's function references. Calling it again does nothing.</summary>
    public void Stop()
    {
        _update?.Release();
        _lateUpdate?.Release();
        _fixedUpdate?.Release();
        _update = _lateUpdate = _fixedUpdate = null;
        ScriptState = null;
    }

    /// <summary>Raises <c>UpdateBeat</c> with (deltaTime, unscaledDeltaTime).</summary>
    protected override void Update()
    {
        if (_update == null) return;
        try
        {
            _update.Call(Time.DeltaTime, Time.UnscaledDeltaTime);
        }
        catch (LuaException ex)
        {
            EngineLog.Exception(ex, "UpdateBeat");
        }
    }

    /// <summary>Raises <c>LateUpdateBeat</c>.</summary>
    protected override void LateUpdate()
    {
        if (_lateUpdate == null) return;
        try
        {
            _lateUpdate.Call();
        }
        catch (LuaException ex)
        {
            EngineLog.Exception(ex, "LateUpdateBeat");
        }
    }

    /// <summary>Raises <c>FixedUpdateBeat</c> with (fixedDeltaTime), once per fixed step.</summary>
    protected override void FixedUpdate()
    {
        if (_fixedUpdate == null) return;
        try
        {
            _fixedUpdate.Call(Time.FixedDeltaTime);
        }
        catch (LuaException ex)
        {
            EngineLog.Exception(ex, "FixedUpdateBeat");
        }
    }

    protected override void OnDestroy() => Stop();
}
