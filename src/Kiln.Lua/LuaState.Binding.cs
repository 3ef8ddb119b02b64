/*
 * Builds the Lua tables through which scripts reach bound .NET types. BindClass makes one global
 * per class or enum, while GetMetatableRef builds an object metatable the first time a type needs
 * it and caches its registry reference. Look-ups that the tables cannot answer end in
 * StaticMissing or InstanceMissing, which run an indexer or throw a LuaException, often with a
 * hint from NearestMember. The builders address tables by absolute stack index and restore the
 * stack top when done. The named helpers and the shared _gcRef, _eqRef and _toStringRef must exist
 * before a build starts.
 */
using Kiln.Lua.Binding;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua;

public sealed partial class LuaState
{
    /// <summary>
    /// Answers repeat look-ups without resolving the binding again. Several run-time types may
    /// resolve to one binding; they then hold the same reference, taken from _metatableByBinding.
    /// </summary>
    private readonly Dictionary<Type, int> _metatableByType = [];
    private readonly Dictionary<LuaTypeBinding, int> _metatableByBinding = [];
    /// <summary>
    /// Stays LUA_NOREF until PushStep first creates the function, and holds its registry slot from
    /// then on.
    /// </summary>
    private int _stepRef = LUA_NOREF;

    /// <summary>
    /// Creates the global table of a registered class or enum. The global is an empty proxy, so that
    /// every write reaches __newindex: static methods, "New" and constants live in a table behind
    /// __index (a plain table look-up, no function call), static properties behind that table's own
    /// __index.
    /// </summary>
    internal void BindClass(LuaTypeBinding binding)
    {
        var L = _main;
        var top = lua_gettop(L);
        // Lua's push functions do not grow the stack, so room is reserved first. The deepest point
        // here is nine slots: five tables, a key, a helper and its two arguments.
        lua_checkstack(L, 12);
        if (binding.IsEnum)
        {
            BindEnum(L, binding);
            return;
        }

        lua_createtable(L, 0, 0);
        var proxy = lua_gettop(L);
        // The count only preallocates; constants stored below may take the table past it.
        lua_createtable(L, 0, binding.StaticMethods.Count + 2);
        var statics = lua_gettop(L);
        foreach (var method in binding.StaticMethods)
        {
            SetWrapped(L, statics, method.Name, method.Callback);
        }

        if (binding.Constructor is { } ctor)
        {
            SetWrapped(L, statics, "New", ctor.Callback);
        }

        lua_createtable(L, 0, 0);
        var getters = lua_gettop(L);
        lua_createtable(L, 0, 0);
        var setters = lua_gettop(L);
        foreach (var property in binding.StaticProperties)
        {
            // A constant is converted once, at binding time, and stored as a plain value. It gets
            // no getter or setter entry, so a write to it finds no setter and StaticMissing can
            // report it as read-only.
            if (property.IsConstant)
            {
                PushString(L, property.Name);
                LuaMarshal.PushAny(this, L, property.ConstantValue);
                lua_rawset(L, statics);
                continue;
            }

            if (property.Getter is { } getter)
            {
                SetRaw(L, getters, property.Name, getter);
            }

            if (property.Setter is { } setter)
            {
                SetRaw(L, setters, property.Name, setter);
            }
        }

        // statics' own metatable: static properties and the "no such member" error.
        lua_createtable(L, 0, 1);
        // CallHelper replaces the helper and its two arguments with one result, leaving metatable,
        // key, value on the stack. That is why the metatable is at -3 for the raw set.
        PushString(L, "__index");
        PushHelper(L, "sindex");
        lua_pushvalue(L, getters);
        PushCallback(L, (s, l) => StaticMissing(binding, l, write: false), binding.Name + ".__index");
        CallHelper(L, 2);
        lua_rawset(L, -3);
        lua_setmetatable(L, statics);

        // A read that misses the empty proxy goes to statics, and only if it misses there too does
        // it reach the function installed above.
        lua_createtable(L, 0, 4);
        var meta = lua_gettop(L);
        PushString(L, "__index");
        lua_pushvalue(L, statics);
        lua_rawset(L, meta);

        PushString(L, "__newindex");
        PushHelper(L, "snewindex");
        lua_pushvalue(L, setters);
        PushCallback(L, (s, l) => StaticMissing(binding, l, write: true), binding.Name + ".__newindex");
        CallHelper(L, 2);
        lua_rawset(L, meta);

        // Lua passes the called value itself as the first argument of __call, so New goes in
        // through a helper here instead of directly. Without a constructor the field stays unset
        // and calling the class is a Lua error.
        if (binding.Constructor is not null)
        {
            PushString(L, "__call");
            PushHelper(L, "call");
            PushString(L, "New");
            lua_rawget(L, statics);
            CallHelper(L, 1);
            lua_rawset(L, meta);
        }

        PushString(L, "__name");
        PushString(L, binding.Name);
        lua_rawset(L, meta);
        lua_pushvalue(L, meta);
        lua_setmetatable(L, proxy);

        // Must come before the stack is reset, because it reads proxy by its stack index.
        // Afterwards the global keeps the proxy and the tables behind it reachable.
        SetGlobalRaw(L, binding.Name, proxy);
        lua_settop(L, top);
    }

    /// <summary>
    /// Puts an empty proxy in front of the name-to-integer table, so assigning even an existing
    /// name reaches __newindex. The proxy has no entries of its own to iterate, so __pairs is given
    /// the values table. Uses the stack room that BindClass reserved.
    /// </summary>
    private void BindEnum(IntPtr L, LuaTypeBinding binding)
    {
        var top = lua_gettop(L);
        lua_createtable(L, 0, 0);
        var proxy = lua_gettop(L);
        lua_createtable(L, 0, binding.EnumValues.Count);
        var values = lua_gettop(L);
        foreach (var (name, value) in binding.EnumValues)
        {
            PushString(L, name);
            lua_pushinteger(L, value);
            lua_rawset(L, values);
        }

        lua_createtable(L, 0, 4);
        var meta = lua_gettop(L);
        PushString(L, "__index");
        lua_pushvalue(L, values);
        lua_rawset(L, meta);
        PushString(L, "__newindex");
        PushHelper(L, "readonly");
        PushString(L, binding.Name);
        CallHelper(L, 1);
        lua_rawset(L, meta);
        PushString(L, "__pairs");
        PushHelper(L, "proxypairs");
        lua_pushvalue(L, values);
        CallHelper(L, 1);
        lua_rawset(L, meta);
        PushString(L, "__name");
        PushString(L, binding.Name);
        lua_rawset(L, meta);
        lua_setmetatable(L, proxy);
        SetGlobalRaw(L, binding.Name, proxy);
        lua_settop(L, top);
    }

    /// <summary>
    /// The registry reference of the metatable for objects of run-time type <paramref name="type"/>,
    /// built on first use on the calling thread's stack.
    /// </summary>
    private int GetMetatableRef(IntPtr L, Type type)
    {
        if (_metatableByType.TryGetValue(type, out var reference))
        {
            return reference;
        }

        var binding = Registry.Resolve(type);
        if (!_metatableByBinding.TryGetValue(binding, out reference))
        {
            // Cached only after the build returns, so a build that throws leaves no entry and the
            // next request tries again.
            reference = BuildInstanceMetatable(L, binding);
            _metatableByBinding[binding] = reference;
        }

        _metatableByType[type] = reference;
        return reference;
    }

    /// <summary>
    /// Fills the method, getter and setter tables first, since the metatable's functions are
    /// created from them. Returns a registry reference and leaves the stack of L as it was.
    /// </summary>
    private int BuildInstanceMetatable(IntPtr L, LuaTypeBinding binding)
    {
        var top = lua_gettop(L);
        lua_checkstack(L, 12);
        lua_createtable(L, 0, binding.InstanceMethods.Count);
        var methods = lua_gettop(L);
        foreach (var method in binding.InstanceMethods)
        {
            SetWrapped(L, methods, method.Name, method.Callback);
        }

        lua_createtable(L, 0, binding.InstanceProperties.Count);
        var getters = lua_gettop(L);
        lua_createtable(L, 0, 0);
        var setters = lua_gettop(L);
        foreach (var property in binding.InstanceProperties)
        {
            if (property.Getter is { } getter)
            {
                SetRaw(L, getters, property.Name, getter);
            }

            // A property without a setter is missing from this table, which is how a write to it
            // ends up in InstanceMissing.
            if (property.Setter is { } setter)
            {
                SetRaw(L, setters, property.Name, setter);
            }
        }

        lua_createtable(L, 0, 10);
        var meta = lua_gettop(L);
        PushString(L, "__index");
        PushHelper(L, "index");
        lua_pushvalue(L, methods);
        lua_pushvalue(L, getters);
        PushCallback(L, (s, l) => InstanceMissing(binding, l, write: false), binding.Name + ".__index");
        CallHelper(L, 3);
        lua_rawset(L, meta);

        PushString(L, "__newindex");
        PushHelper(L, "newindex");
        lua_pushvalue(L, setters);
        PushCallback(L, (s, l) => InstanceMissing(binding, l, write: true), binding.Name + ".__newindex");
        CallHelper(L, 2);
        lua_rawset(L, meta);

        // Lua marks an object for finalization only if __gc is already present when the metatable
        // is attached, so this has to be set before any object receives the table.
        SetRef(L, meta, "__gc", _gcRef);
        SetRef(L, meta, "__eq", _eqRef);
        SetRef(L, meta, "__tostring", _toStringRef);
        if (binding.Length is { } length)
        {
            SetWrapped(L, meta, "__len", length);
        }

        if (binding.Enumerable)
        {
            PushString(L, "__pairs");
            PushFunction(L, LuaCollections.Pairs, binding.Name + ".__pairs");
            lua_rawset(L, meta);
        }

        // Reuses the function already stored under that name in methods, so that table must be
        // filled by now. Lua passes the object as first argument, just as obj:method() does, so no
        // adapter is needed.
        if (binding.Call is { } call)
        {
            PushString(L, "__call");
            PushString(L, call.Name);
            lua_rawget(L, methods);
            lua_rawset(L, meta);
        }

        PushString(L, "__name");
        PushString(L, binding.Name);
        lua_rawset(L, meta);

        // luaL_ref pops the value it stores, so it is given a copy.
        lua_pushvalue(L, meta);
        var reference = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, top);
        return reference;
    }

    /// <summary>Pushes the shared step function of collection <c>pairs</c>.</summary>
    internal void PushStep(IntPtr L)
    {
        if (_stepRef == LUA_NOREF)
        {
            PushFunction(L, LuaCollections.Step, "pairs.step");
            _stepRef = luaL_ref(L, LUA_REGISTRYINDEX);
        }

        // luaL_ref popped the new function, so the first call and later ones both push it from
        // here, adding exactly one value.
        lua_rawgeti(L, LUA_REGISTRYINDEX, _stepRef);
    }

    /// <summary>Fallback of a class table: a static member that is missing, write-only or read-only.</summary>
    private static int StaticMissing(LuaTypeBinding binding, IntPtr L, bool write)
    {
        // The key is in slot 1 here, whereas InstanceMissing reads it from slot 2. A key with no
        // string value is shown by its type, such as "(table)".
        var key = ToStringValue(L, 1) ?? "(" + TypeName(L, 1) + ")";
        var property = binding.FindStaticProperty(key);
        // A known property arriving here on a write had no setter to take it. "New" counts as a
        // member only when the class has a constructor. Every path of this method throws.
        if (write && (property is not null || binding.HasStaticMethod(key) || binding.Constructor is not null && key == "New"))
        {
            throw new LuaException($"'{binding.Name}.{key}' is read-only");
        }

        if (!write && property is not null)
        {
            throw new LuaException($"'{binding.Name}.{key}' is write-only");
        }

        var statics = binding.StaticProperties.Select(static p => p.Name).Concat(binding.StaticMethods.Select(static m => m.Name));
        throw new LuaException($"'{binding.Name}' has no static member '{key}'{NearestMember(key, binding.Constructor is null ? statics : statics.Append("New"))}");
    }

    /// <summary>" (did you mean 'X'?)" for the member a slip of the hand or of the case most likely meant, or "".</summary>
    internal static string NearestMember(string key, IEnumerable<string> names)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var name in names.Distinct(StringComparer.Ordinal))
        {
            // A difference in case alone scores 0. Lengths more than 2 apart could never pass the
            // limit below, so the distance is not computed.
            int d = string.Equals(name, key, StringComparison.OrdinalIgnoreCase) ? 0 : Math.Abs(name.Length - key.Length) > 2 ? int.MaxValue : NameDistance.Between(key, name);
            // Ties go to the ordinally smaller name, so the hint does not depend on member order.
            // A name scored int.MaxValue never becomes best.
            if (d < bestDistance || (d == bestDistance && string.CompareOrdinal(name, best) < 0))
            {
                best = name;
                bestDistance = d;
            }
        }

        // Short keys tolerate less: at distance 2 a name is suggested for "speed" (5 characters)
        // but not for "pos" (3), which allows 1.
        return best is not null && bestDistance <= (key.Length >= 5 ? 2 : 1) ? $" (did you mean '{best}'?)" : "";
    }

    /// <summary>Fallback of an object: indexers, then a missing, write-only or read-only member.</summary>
    private int InstanceMissing(LuaTypeBinding binding, IntPtr L, bool write)
    {
        var indexer = write ? binding.IndexSetter : binding.IndexGetter;
        // A key that is not a string cannot name a member, so obj[1] goes straight to the indexer,
        // whose return value is passed back as the result count.
        if (lua_type(L, 2) != LUA_TSTRING)
        {
            if (indexer is not null)
            {
                return indexer.Get()(this, L);
            }

            throw new LuaException($"'{binding.Name}' cannot be indexed with a {TypeName(L, 2)} key");
        }

        var key = ToStringValue(L, 2)!;
        var property = binding.FindInstanceProperty(key);
        // Members take precedence over string keys: if the type has a Count property, the key
        // "Count" never reaches the indexer here.
        if (property is null && !binding.HasInstanceMethod(key) && indexer is not null && binding.IndexKeyType == typeof(string))
        {
            return indexer.Get()(this, L);
        }

        if (write && (property is not null || binding.HasInstanceMethod(key)))
        {
            throw new LuaException($"'{binding.Name}.{key}' is read-only");
        }

        if (!write && property is not null)
        {
            throw new LuaException($"'{binding.Name}.{key}' is write-only");
        }

        throw new LuaException($"'{binding.Name}' has no member '{key}'{NearestMember(key, binding.InstanceProperties.Select(static p => p.Name).Concat(binding.InstanceMethods.Select(static m => m.Name)))}");
    }

    /// <summary>
    /// The table index must be absolute, because two values are pushed before it is used.
    /// callback.Get is handed over uncalled, so binding a type does not itself create the delegate.
    /// </summary>
    private void SetWrapped(IntPtr L, int table, string name, LuaLazyCallback callback)
    {
        PushString(L, name);
        PushCallback(L, new LuaCallback(this, null, callback.Get, callback.Name));
        lua_rawset(L, table);
    }

    /// <summary>
    /// Follows the same steps as SetWrapped, with the same need for an absolute table index.
    /// </summary>
    private void SetRaw(IntPtr L, int table, string name, LuaLazyCallback callback)
    {
        PushString(L, name);
        PushCallback(L, new LuaCallback(this, null, callback.Get, callback.Name));
        lua_rawset(L, table);
    }

    private static void SetRef(IntPtr L, int table, string name, int reference)
    {
        PushString(L, name);
        lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
        lua_rawset(L, table);
    }

    /// <summary>
    /// Takes the globals table from the registry and writes raw, so a __newindex that a script put
    /// on _G does not run. valueIndex must be absolute: after the two pushes, -1 would mean the
    /// name.
    /// </summary>
    private static void SetGlobalRaw(IntPtr L, string name, int valueIndex)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        PushString(L, name);
        lua_pushvalue(L, valueIndex);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }
}
