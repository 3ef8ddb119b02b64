/*
 * Builds, for a type T, a pair of functions: Check turns a stack value into a T or throws an
 * argument error, and Match tells whether the value would suit, so that an overload can be picked.
 * LuaConverter holds the pair in static fields, so LuaConverters.Build does its reflection once
 * per T. Build picks a converter by the kind of type and, for most kinds, closes a generic method
 * over the types involved. Elements of arrays, lists and dictionaries go back through
 * LuaMarshal.Check, so nested types are converted recursively.
 */
using System.Reflection;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua.Binding;

internal delegate T LuaCheckFn<T>(LuaState s, IntPtr L, int idx, int argNo, string? fname);

internal delegate bool LuaMatchFn(LuaState s, IntPtr L, int idx);

/// <summary>
/// Reader and matcher of the types that <see cref="LuaMarshal.Check{T}"/> does not handle inline:
/// objects, references, delegates, collections, nullables and unmarshalled structs. Built once per
/// type, on first use.
/// </summary>
internal static class LuaConverter<T>
{
    public static readonly LuaCheckFn<T> Check;
    public static readonly LuaMatchFn Match;

    /// <summary>
    /// The runtime runs this once per closed T, under its own lock; if Build throws, each use of
    /// that T fails with TypeInitializationException. The cast holds because Build returns a
    /// LuaCheckFn of the very type it was given.
    /// </summary>
    static LuaConverter()
    {
        (var check, Match) = LuaConverters.Build(typeof(T));
        Check = (LuaCheckFn<T>)check;
    }
}

internal static class LuaConverters
{
    private const BindingFlags Flags = BindingFlags.NonPublic | BindingFlags.Static;

    /// <summary>
    /// The first branch that fits wins, so order counts: byte[] must come before the general array
    /// case, or a Lua string would not be matched for it. Types with no branch of their own go to
    /// CheckObject.
    /// </summary>
    public static (Delegate Check, LuaMatchFn Match) Build(Type type)
    {
        if (type == typeof(object))
        {
            return (new LuaCheckFn<object?>((s, L, idx, _, _) => LuaMarshal.ToAny(s, L, idx)), static (_, _, _) => true);
        }

        if (type == typeof(byte[]))
        {
            return (new LuaCheckFn<byte[]?>((_, L, idx, argNo, fname) => LuaMarshal.CheckBytes(L, idx, argNo, fname)),
                static (_, L, idx) => lua_type(L, idx) is LUA_TSTRING or LUA_TNIL);
        }

        if (type == typeof(LuaFunction))
        {
            return (new LuaCheckFn<LuaFunction?>(CheckFunction), MatchKind(LUA_TFUNCTION));
        }

        if (type == typeof(LuaTable))
        {
            return (new LuaCheckFn<LuaTable?>(CheckTable), MatchKind(LUA_TTABLE));
        }

        // Delegate and MulticastDelegate themselves have no signature a Lua function could be
        // wrapped in, so they fall through to CheckObject.
        if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate))
        {
            return Make(nameof(CheckDelegate), type, static (s, L, idx) =>
                lua_type(L, idx) is LUA_TFUNCTION or LUA_TNIL || s.ToObject(L, idx) is Delegate, type);
        }

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            var match = (LuaMatchFn)typeof(LuaConverters).GetMethod(nameof(MatchNullable), Flags)!
                .MakeGenericMethod(underlying).CreateDelegate(typeof(LuaMatchFn));
            return (MakeCheck(nameof(CheckNullable), type, underlying), match);
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return Make(nameof(CheckArray), type, MatchSequence(type), type.GetElementType()!);
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(ICollection<>) ||
                definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyList<>) ||
                definition == typeof(IReadOnlyCollection<>))
            {
                // A List fits all these types, which is what lets CheckList cast it to TList; a
                // type added to this test has to be one List implements.
                return Make(nameof(CheckList), type, MatchSequence(type), type, args[0]);
            }

            if (definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>) ||
                definition == typeof(IReadOnlyDictionary<,>))
            {
                return Make(nameof(CheckDictionary), type, MatchSequence(type), type, args[0], args[1]);
            }
        }

        return Make(nameof(CheckObject), type, (s, L, idx) =>
        {
            var kind = lua_type(L, idx);
            return (kind == LUA_TNIL && !type.IsValueType) || type.IsInstanceOfType(s.ToObject(L, idx));
        }, type);
    }

    private static (Delegate, LuaMatchFn) Make(string method, Type type, LuaMatchFn match, params Type[] genericArgs) =>
        (MakeCheck(method, type, genericArgs), match);

    /// <summary>
    /// genericArgs must follow the order of the named method's type parameters, and the closed
    /// method must have the signature of LuaCheckFn for this type; a mismatch throws when the
    /// converter is built, not when it is called.
    /// </summary>
    private static Delegate MakeCheck(string method, Type type, params Type[] genericArgs) =>
        typeof(LuaConverters).GetMethod(method, Flags)!.MakeGenericMethod(genericArgs)
            .CreateDelegate(typeof(LuaCheckFn<>).MakeGenericType(type));

    private static LuaMatchFn MatchKind(int kind) => (_, L, idx) => lua_type(L, idx) == kind || lua_type(L, idx) == LUA_TNIL;

    /// <summary>
    /// Looks at the table itself, not its elements: a table suits a List of int and a List of
    /// string alike, and the element types are first tested in Check.
    /// </summary>
    private static LuaMatchFn MatchSequence(Type type) => (s, L, idx) =>
        lua_type(L, idx) is LUA_TTABLE or LUA_TNIL || type.IsInstanceOfType(s.ToObject(L, idx));

    private static LuaFunction? CheckFunction(LuaState s, IntPtr L, int idx, int argNo, string? fname) =>
        lua_type(L, idx) switch
        {
            LUA_TFUNCTION => new LuaFunction(s, LuaMarshal.RefValue(L, idx)),
            LUA_TNIL or LUA_TNONE => null,
            _ => throw LuaMarshal.ArgError(s, L, idx, argNo, fname, "function"),
        };

    private static LuaTable? CheckTable(LuaState s, IntPtr L, int idx, int argNo, string? fname) =>
        lua_type(L, idx) switch
        {
            LUA_TTABLE => new LuaTable(s, LuaMarshal.RefValue(L, idx)),
            LUA_TNIL or LUA_TNONE => null,
            _ => throw LuaMarshal.ArgError(s, L, idx, argNo, fname, "table"),
        };

    private static TDelegate? CheckDelegate<TDelegate>(LuaState s, IntPtr L, int idx, int argNo, string? fname)
        where TDelegate : Delegate
    {
        switch (lua_type(L, idx))
        {
            case LUA_TFUNCTION:
#pragma warning disable CA2000 // the delegate owns the function for its whole life; the function's finalizer releases it
                return LuaDelegateFactory.Create<TDelegate>(new LuaFunction(s, LuaMarshal.RefValue(L, idx)));
#pragma warning restore CA2000
            case LUA_TNIL:
            case LUA_TNONE:
                return null;
        }

        if (s.ToObject(L, idx) is TDelegate existing)
        {
            return existing;
        }

        throw LuaMarshal.ArgError(s, L, idx, argNo, fname, "function");
    }

    /// <summary>
    /// LUA_TNONE is -1 and LUA_TNIL 0, so the comparison covers a missing argument and nil at once.
    /// </summary>
    private static bool MatchNullable<TValue>(LuaState s, IntPtr L, int idx) =>
        lua_type(L, idx) <= LUA_TNIL || LuaMarshal.Match<TValue>(s, L, idx);

    private static TValue? CheckNullable<TValue>(LuaState s, IntPtr L, int idx, int argNo, string? fname)
        where TValue : struct =>
        lua_type(L, idx) <= LUA_TNIL ? null : LuaMarshal.Check<TValue>(s, L, idx, argNo, fname);

    private static TObject? CheckObject<TObject>(LuaState s, IntPtr L, int idx, int argNo, string? fname)
    {
        if (s.ToObject(L, idx) is TObject value)
        {
            return value;
        }

        // Reached when no object of the type was found: nil or a missing argument becomes null for
        // a reference type, but for a struct it goes on to the error.
        if (lua_type(L, idx) <= LUA_TNIL && !typeof(TObject).IsValueType)
        {
            return default;
        }

        throw LuaMarshal.ArgError(s, L, idx, argNo, fname, LuaTypeNames.Of(typeof(TObject)));
    }

    private static TElement[]? CheckArray<TElement>(LuaState s, IntPtr L, int idx, int argNo, string? fname)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TNIL:
            case LUA_TNONE:
                return null;
            case LUA_TTABLE:
                // The raw length ignores __len. A table {10, 20, 30} gives 3, and Lua slots 1 to 3
                // become array elements 0 to 2.
                var count = (int)lua_rawlen(L, idx);
                var array = new TElement[count];
                lua_checkstack(L, 2);
                for (var i = 0; i < count; i++)
                {
                    lua_rawgeti(L, idx, i + 1);
                    // The element is read at its absolute slot, and a bad one is reported under
                    // the number of the whole argument. The pop afterwards keeps the stack level
                    // from one round to the next.
                    array[i] = LuaMarshal.Check<TElement>(s, L, lua_gettop(L), argNo, fname);
                    lua_pop(L, 1);
                }

                return array;
        }

        return s.ToObject(L, idx) as TElement[] ??
               throw LuaMarshal.ArgError(s, L, idx, argNo, fname, LuaTypeNames.Of(typeof(TElement[])));
    }

    private static TList? CheckList<TList, TElement>(LuaState s, IntPtr L, int idx, int argNo, string? fname)
        where TList : class
    {
        switch (lua_type(L, idx))
        {
            case LUA_TNIL:
            case LUA_TNONE:
                return null;
            case LUA_TTABLE:
                var count = (int)lua_rawlen(L, idx);
                var list = new List<TElement>(count);
                lua_checkstack(L, 2);
                for (var i = 0; i < count; i++)
                {
                    lua_rawgeti(L, idx, i + 1);
                    list.Add(LuaMarshal.Check<TElement>(s, L, lua_gettop(L), argNo, fname));
                    lua_pop(L, 1);
                }

                // The compiler cannot see that List fits TList, hence the step through object;
                // Build passes only types for which the cast holds.
                return (TList)(object)list;
        }

        return s.ToObject(L, idx) as TList ??
               throw LuaMarshal.ArgError(s, L, idx, argNo, fname, LuaTypeNames.Of(typeof(TList)));
    }

    private static TDictionary? CheckDictionary<TDictionary, TKey, TValue>(LuaState s, IntPtr L, int idx, int argNo, string? fname)
        where TDictionary : class
        where TKey : notnull
    {
        switch (lua_type(L, idx))
        {
            case LUA_TNIL:
            case LUA_TNONE:
                return null;
            case LUA_TTABLE:
                var dictionary = new Dictionary<TKey, TValue>();
                // The pushes below move the top, so a negative idx would soon name another slot;
                // the absolute index stays on the table.
                var table = lua_absindex(L, idx);
                lua_checkstack(L, 3);
                lua_pushnil(L);
                while (lua_next(L, table) != 0)
                {
                    // Keys are read from a copy: converting a number key to a string in place would break lua_next.
                    lua_pushvalue(L, -2);
                    var key = LuaMarshal.Check<TKey>(s, L, lua_gettop(L), argNo, fname);
                    lua_pop(L, 1);
                    // Assigning copes with two Lua keys that convert to the same TKey, such as 1
                    // and "1" read as strings: the one visited later wins, where Add would throw.
                    dictionary[key] = LuaMarshal.Check<TValue>(s, L, lua_gettop(L), argNo, fname);
                    // Drops the value but leaves the key, from which lua_next continues; after the
                    // last pair it pops the key itself.
                    lua_pop(L, 1);
                }

                return (TDictionary)(object)dictionary;
        }

        return s.ToObject(L, idx) as TDictionary ??
               throw LuaMarshal.ArgError(s, L, idx, argNo, fname, LuaTypeNames.Of(typeof(TDictionary)));
    }
}
