using System.Collections;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua.Binding;

/// <summary>Run-time support of collection userdata: dictionary reads and <c>pairs</c>.</summary>
internal static class LuaCollections
{
    /// <summary>dict[key]: the value, or nil when the key is absent (scripts test for nil, not for errors).</summary>
    public static int DictionaryGet<TKey, TValue>(LuaState s, IntPtr L, IDictionary<TKey, TValue> dictionary, TKey key)
    {
        if (key is not null && dictionary.TryGetValue(key, out var value))
        {
            LuaMarshal.Push(s, L, value);
        }
        else
        {
            lua_pushnil(L);
        }

        return 1;
    }

    /// <summary>
    /// __pairs(o): lists and arrays iterate (index from 0, element), dictionaries (key, value), other
    /// sequences (position from 0, element). Returns (step, iterator userdata, nil).
    /// </summary>
    public static int Pairs(LuaState s, IntPtr L)
    {
        var target = s.ToObject(L, 1);
        object iterator = target switch
        {
            IList list => new ListIterator(list),
            IDictionary dictionary => dictionary.GetEnumerator(),
            IEnumerable sequence => new SequenceIterator(sequence.GetEnumerator()),
            _ => throw new LuaException("pairs: object is not enumerable"),
        };
        s.PushStep(L);
        s.PushObject(L, iterator);
        lua_pushnil(L);
        return 3;
    }

    /// <summary>The step function of <see cref="Pairs"/>: (iterator) → key, value, or nil at the end.</summary>
    public static int Step(LuaState s, IntPtr L)
    {
        switch (s.ToObject(L, 1))
        {
            case ListIterator list when list.Index + 1 < list.List.Count:
                list.Index++;
                lua_pushinteger(L, list.Index);
                LuaMarshal.PushAny(s, L, list.List[list.Index]);
                return 2;
            case IDictionaryEnumerator entries when entries.MoveNext():
                LuaMarshal.PushAny(s, L, entries.Key);
                LuaMarshal.PushAny(s, L, entries.Value);
                return 2;
            case SequenceIterator sequence when sequence.Enumerator.MoveNext():
                lua_pushinteger(L, sequence.Index++);
                LuaMarshal.PushAny(s, L, sequence.Enumerator.Current);
                return 2;
            default:
                lua_pushnil(L);
                return 1;
        }
    }

    private sealed class ListIterator(IList list)
    {
        public IList List { get; } = list;

        public int Index { get; set; } = -1;
    }

    private sealed class SequenceIterator(IEnumerator enumerator)
    {
        public IEnumerator Enumerator { get; } = enumerator;

        public int Index { get; set; }
    }
}
