using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua;

/// <summary>Compiles Lua source without running it, to find syntax errors ahead of time (the content builder's check).</summary>
public static class LuaSyntax
{
    /// <summary>
    /// Compiles <paramref name="bytes"/> (source text or a precompiled chunk) under <paramref name="chunkName"/>
    /// with Lua 5.4; null when it compiles, else Lua's message ("file:line: what is wrong") with the
    /// chunk name as the file. Thread-safe: every call has a state of its own.
    /// </summary>
    public static string? Check(ReadOnlySpan<byte> bytes, string chunkName)
    {
        ArgumentNullException.ThrowIfNull(chunkName);
        using var lua = new KeraLua.Lua(openLibs: false);
        var L = lua.Handle;
        if (LuaState.LoadChunk(L, bytes, "@" + chunkName) == LUA_OK) return null;
        return LuaState.ToStringValue(L, -1) ?? "the chunk could not be compiled";
    }
}
