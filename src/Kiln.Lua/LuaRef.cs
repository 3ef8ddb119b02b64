using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua;

/// <summary>
/// A counted handle to a Lua value kept in the registry of a <see cref="LuaState"/>.
/// </summary>
/// <remarks>
/// <para>A reference compares equal to null (with <c>==</c>, <c>!=</c> and <see cref="Equals(object)"/>)
/// once it is released or its state is closed; holders test <c>reference != null</c> before using it.</para>
/// <para>The count starts at one; <see cref="AddRef"/> adds a holder and <see cref="Release"/> drops
/// one. The registry slot is freed when the count reaches zero; releasing more often than that does
/// nothing. A reference that is never released is freed on the main thread after the .NET garbage
/// collector finalizes it, or when the state closes.</para>
/// <para>Main thread only, except the finalizer, which only queues the release.</para>
/// </remarks>
[SuppressMessage("Design", "CA1063", Justification = "A counted handle: Dispose drops one holder, so the finalizer must stay armed until the last one releases; Dispose(bool) cannot say that.")]
public abstract class LuaRef : IDisposable
{
    private LuaState? _state;
    private int _count = 1;

    private protected LuaRef(LuaState state, int reference)
    {
        _state = state;
        Reference = reference;
    }

    /// <summary>Finalizer: queues the registry slot for release by the main thread.</summary>
    [SuppressMessage("Design", "CA1063", Justification = "Runs on the finalizer thread, so it only queues the release; the main thread frees the slot.")]
    ~LuaRef()
    {
        var state = _state;
        if (state is not null && !state.IsClosed)
        {
            state.EnqueueRelease(Reference);
        }
    }

    /// <summary>True while the reference holds its value: not released and its state open.</summary>
    public bool IsAlive => _state is { IsClosed: false };

    /// <summary>The state the value lives in, or null once released.</summary>
    public LuaState? State => _state;

    /// <summary>The registry slot (for diagnostics).</summary>
    internal int Reference { get; }

    /// <summary>Adds a holder; each holder calls <see cref="Release"/> once. Does nothing on a dead reference.</summary>
    public void AddRef()
    {
        if (IsAlive)
        {
            _count++;
        }
    }

    /// <summary>Drops a holder; the last one frees the registry slot. Extra calls do nothing.</summary>
    [SuppressMessage("Usage", "CA1816", Justification = "The finalizer is disarmed when the last holder releases, here, not on every Dispose.")]
    public void Release()
    {
        var state = _state;
        if (state is null)
        {
            return;
        }

        if (!state.IsClosed && --_count > 0)
        {
            return;
        }

        _state = null;
        state.Unref(Reference);
        GC.SuppressFinalize(this);
    }

    /// <summary>Same as <see cref="Release"/>.</summary>
    [SuppressMessage("Usage", "CA1816", Justification = "Release disarms the finalizer once the last holder is gone.")]
    [SuppressMessage("Design", "CA1063", Justification = "Dispose is Release: it drops one holder of a counted handle.")]
    public void Dispose() => Release();

    /// <summary>Pushes the value (nil when dead) onto <paramref name="L"/>; false when dead.</summary>
    internal bool PushValue(IntPtr L)
    {
        if (!IsAlive)
        {
            lua_pushnil(L);
            return false;
        }

        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        return true;
    }

    /// <summary>Dead references equal null and each other; live ones equal only themselves.</summary>
    public static bool operator ==(LuaRef? left, LuaRef? right)
    {
        var leftDead = left is null || !left.IsAlive;
        var rightDead = right is null || !right.IsAlive;
        if (leftDead || rightDead)
        {
            return leftDead && rightDead;
        }

        return ReferenceEquals(left, right);
    }

    /// <summary>The negation of <c>==</c>.</summary>
    public static bool operator !=(LuaRef? left, LuaRef? right) => !(left == right);

    /// <summary>True for null when this reference is dead, and for this very reference while alive.</summary>
    public override bool Equals(object? obj) => obj is null ? !IsAlive : obj is LuaRef other && this == other;

    /// <inheritdoc />
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
