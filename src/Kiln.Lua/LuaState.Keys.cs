using System.Runtime.CompilerServices;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua;

public sealed partial class LuaState
{
    private const int KeyCacheSize = 64;

    private readonly KeyEntry[] _keyCache = new KeyEntry[KeyCacheSize];

    /// <summary>A field name already interned in Lua and kept in the registry.</summary>
    private struct KeyEntry
    {
        public byte[]? Bytes;
        public int Reference;
    }

    /// <summary>
    /// Pushes a short field name. Names seen before come from a small cache of registry references
    /// (one raw read, no hashing, no GC transition), which is what keeps table-shaped values such
    /// as vectors cheap to push and read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PushKey(IntPtr L, ReadOnlySpan<byte> key)
    {
        if (key.Length is 0 or > 32)
        {
            PushBytes(L, key);
            return;
        }

        var slot = Slot(key);
        ref var entry = ref _keyCache[slot];
        if (entry.Bytes is { } bytes && key.SequenceEqual(bytes))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, entry.Reference);
            return;
        }

        PushBytes(L, key);
        lua_pushvalue(L, -1);
        var reference = luaL_ref(L, LUA_REGISTRYINDEX);
        if (entry.Bytes is not null)
        {
            luaL_unref(L, LUA_REGISTRYINDEX, entry.Reference);
        }

        entry.Bytes = key.ToArray();
        entry.Reference = reference;
    }

    private static int Slot(ReadOnlySpan<byte> key)
    {
        var hash = (uint)key.Length * 31u;
        foreach (var b in key)
        {
            hash = (hash * 31u) + b;
        }

        return (int)(hash & (KeyCacheSize - 1));
    }
}
