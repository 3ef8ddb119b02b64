/*
 * Generates, for a bound member, a delegate that reads its arguments from the Lua stack, makes the
 * .NET call and returns the number of results it pushed. The public builders share small helpers:
 * SelfCheck reads the object, ReadArg one argument, and MemberAccess forms the property or field
 * access. Methods is the richest path: Order sorts the overloads, BuildCondition makes the test
 * that picks one, and BuildCall makes the call itself. Choices based on .NET types are made while
 * the tree is built, so the compiled delegate is left with the argument count and the Lua values.
 */
using System.Linq.Expressions;
using System.Reflection;
using Kiln.Lua.Native;
using static System.Linq.Expressions.Expression;

namespace Kiln.Lua.Binding;

/// <summary>
/// Builds the callbacks of bound members as compiled expression trees taking (state, L): argument
/// reads, the member access and the result pushes are all direct calls, so no reflection runs on the
/// call path. Overloads are tried in a fixed order by argument count and Lua types.
/// </summary>
internal static class LuaCallbackCompiler
{
    private static readonly MethodInfo s_getTop = typeof(LuaNative).GetMethod(nameof(LuaNative.lua_gettop))!;
    private static readonly MethodInfo s_check = Marshal(nameof(LuaMarshal.Check));
    private static readonly MethodInfo s_match = Marshal(nameof(LuaMarshal.Match));
    private static readonly MethodInfo s_push = Marshal(nameof(LuaMarshal.Push));
    private static readonly MethodInfo s_checkSelf = Marshal(nameof(LuaMarshal.CheckSelf));
    private static readonly MethodInfo s_checkSelfValue = Marshal(nameof(LuaMarshal.CheckSelfValue));
    private static readonly MethodInfo s_noOverload = typeof(LuaCallbackCompiler).GetMethod(nameof(NoOverload), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static MethodInfo Marshal(string name) => typeof(LuaMarshal).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!;

    /// <summary>Number of Lua results one overload returns: the return value (if any) then each ref/out parameter.</summary>
    public static int ResultCount(MethodBase method)
    {
        // A bool TryGet(string key, out int value) gives 2: one for the bool and one for the out
        // parameter. BuildCall has to push exactly this many.
        var count = method is MethodInfo { ReturnType: var r } && r != typeof(void) ? 1 : 0;
        if (method is ConstructorInfo)
        {
            count = 1;
        }

        return count + method.GetParameters().Count(p => p.ParameterType.IsByRef);
    }

    /// <summary>The dispatcher of one method group (or of a type's constructors).</summary>
    public static LuaNativeCallback Methods(Type selfType, string fname, IReadOnlyList<MethodBase> overloads, bool isStatic)
    {
        var s = Parameter(typeof(LuaState), "s");
        var L = Parameter(typeof(IntPtr), "L");
        var ret = Label(typeof(int), "ret");
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();

        ParameterExpression? self = null;
        if (!isStatic)
        {
            self = Variable(selfType, "self");
            variables.Add(self);
            body.Add(Assign(self, SelfCheck(selfType, s, L, fname)));
        }

        // The object of an instance call sits in stack slot 1, so arguments start at offset + 1.
        // For obj:Move(3, 4) the stack top is 3, the offset 1 and argc 2.
        var offset = isStatic ? 0 : 1;
        var argc = Variable(typeof(int), "argc");
        variables.Add(argc);
        body.Add(Assign(argc, Subtract(Call(s_getTop, L), Constant(offset))));

        // Order matters because the first overload that matches wins. With f(int) and f(int, int =
        // 0), one argument fits both, and f(int) is tried first as it has fewer parameters.
        var ordered = Order(overloads);
        foreach (var method in ordered)
        {
            var call = BuildCall(method, s, L, self, argc, offset, fname, ret);
            // A lone overload is called without a test, so a bad argument fails in its own Check
            // with the argument's number instead of the general no-overload error; surplus
            // arguments are then ignored.
            body.Add(ordered.Count == 1 ? call : IfThen(BuildCondition(method, s, L, argc, offset), call));
        }

        if (ordered.Count > 1)
        {
            // Each overload's block ends in a jump to ret, so this is reached only when no
            // condition held.
            body.Add(Throw(Call(s_noOverload, s, L, Constant(fname), Constant(offset))));
        }

        // The label makes the block an int expression and receives the result count from each
        // Return; its 0 counts only if control falls through to it.
        body.Add(Label(ret, Constant(0)));
        return Lambda<LuaNativeCallback>(Block(variables, body), fname, [s, L]).Compile();
    }

    /// <summary>Reads a property or field: (self) → value, or () → value for a static member.</summary>
    public static LuaNativeCallback Getter(Type selfType, MemberInfo member, string fname, bool isStatic)
    {
        var s = Parameter(typeof(LuaState), "s");
        var L = Parameter(typeof(IntPtr), "L");
        var target = isStatic ? null : SelfCheck(selfType, s, L, fname);
        var value = MemberAccess(target, member);
        var body = Block(Call(s_push.MakeGenericMethod(value.Type), s, L, value), Constant(1));
        return Lambda<LuaNativeCallback>(body, fname, [s, L]).Compile();
    }

    /// <summary>Writes a property or field: (self, value) → nothing, or (value) for a static member.</summary>
    public static LuaNativeCallback Setter(Type selfType, MemberInfo member, string fname, bool isStatic)
    {
        var s = Parameter(typeof(LuaState), "s");
        var L = Parameter(typeof(IntPtr), "L");
        var self = Variable(selfType, "self");
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();
        Expression? target = null;
        if (!isStatic)
        {
            variables.Add(self);
            body.Add(Assign(self, SelfCheck(selfType, s, L, fname)));
            target = self;
        }

        var access = MemberAccess(target, member);
        // The value lies in slot 2 behind the object, or in slot 1 for a static member, yet it is
        // numbered argument 1 in both cases.
        body.Add(Assign(access, ReadArg(access.Type, s, L, isStatic ? 1 : 2, 1, fname)));
        body.Add(Constant(0));
        return Lambda<LuaNativeCallback>(Block(variables, body), fname, [s, L]).Compile();
    }

    /// <summary>Indexer read: (self, key) → value.</summary>
    public static LuaNativeCallback IndexGetter(Type selfType, string fname)
    {
        var s = Parameter(typeof(LuaState), "s");
        var L = Parameter(typeof(IntPtr), "L");
        var self = SelfCheck(selfType, s, L, fname);
        Expression body;
        if (selfType.IsArray)
        {
            var element = selfType.GetElementType()!;
            // The index goes to the array unchanged, so scripts count from 0 here and not from 1
            // as in Lua tables; one out of range throws IndexOutOfRangeException.
            var index = ReadArg(typeof(int), s, L, 2, 1, fname);
            body = Block(Call(s_push.MakeGenericMethod(element), s, L, ArrayIndex(self, index)), Constant(1));
        }
        else if (DictionaryTypes(selfType) is { } kv)
        {
            // Dictionaries bypass their indexer, which would throw on a missing key. DictionaryGet
            // pushes nil instead, and as it pushes the result and returns 1 itself, no Push or
            // Constant(1) follows.
            var get = typeof(LuaCollections).GetMethod(nameof(LuaCollections.DictionaryGet))!.MakeGenericMethod(kv.Key, kv.Value);
            body = Call(get, s, L, Convert(self, get.GetParameters()[2].ParameterType), ReadArg(kv.Key, s, L, 2, 1, fname));
        }
        else
        {
            var indexer = FindIndexer(selfType)!;
            var key = ReadArg(indexer.GetIndexParameters()[0].ParameterType, s, L, 2, 1, fname);
            var value = Property(self, indexer, key);
            body = Block(Call(s_push.MakeGenericMethod(value.Type), s, L, value), Constant(1));
        }

        return Lambda<LuaNativeCallback>(body, fname, [s, L]).Compile();
    }

    /// <summary>Indexer write: (self, key, value) → nothing.</summary>
    public static LuaNativeCallback IndexSetter(Type selfType, string fname)
    {
        var s = Parameter(typeof(LuaState), "s");
        var L = Parameter(typeof(IntPtr), "L");
        var self = SelfCheck(selfType, s, L, fname);
        Expression target;
        if (selfType.IsArray)
        {
            // ArrayAccess is assignable, unlike the ArrayIndex node used for reading.
            target = ArrayAccess(self, ReadArg(typeof(int), s, L, 2, 1, fname));
        }
        else
        {
            var indexer = FindIndexer(selfType)!;
            target = Property(self, indexer, ReadArg(indexer.GetIndexParameters()[0].ParameterType, s, L, 2, 1, fname));
        }

        var body = Block(Assign(target, ReadArg(target.Type, s, L, 3, 2, fname)), Constant(0));
        return Lambda<LuaNativeCallback>(body, fname, [s, L]).Compile();
    }

    /// <summary>__len: the Length of an array or the Count of a collection.</summary>
    public static LuaNativeCallback Length(Type selfType, string fname)
    {
        var s = Parameter(typeof(LuaState), "s");
        var L = Parameter(typeof(IntPtr), "L");
        var self = SelfCheck(selfType, s, L, fname);
        Expression count = selfType.IsArray
            ? ArrayLength(self)
            : Property(self, CountProperty(selfType)!);
        var body = Block(Call(s_push.MakeGenericMethod(typeof(int)), s, L, count), Constant(1));
        return Lambda<LuaNativeCallback>(body, fname, [s, L]).Compile();
    }

    /// <summary>
    /// Takes the first public instance indexer, in reflection order, that has a public getter, one
    /// parameter and supported key and element types; null if there is none. The setter is not
    /// looked at, so a caller that needs to write has to check it.
    /// </summary>
    public static PropertyInfo? FindIndexer(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(p => p.GetIndexParameters().Length == 1 && p.GetMethod is { IsPublic: true } &&
                                 LuaTypeScanner.IsSupported(p.PropertyType) &&
                                 LuaTypeScanner.IsSupported(p.GetIndexParameters()[0].ParameterType));

    public static PropertyInfo? CountProperty(Type type) =>
        type.GetProperty("Count", BindingFlags.Public | BindingFlags.Instance, null, typeof(int), Type.EmptyTypes, null);

    /// <summary>
    /// GetInterfaces leaves out the type itself, hence the separate test for when type is
    /// IDictionary. A type with only the read-only dictionary interface gives null.
    /// </summary>
    public static KeyValuePair<Type, Type>? DictionaryTypes(Type type)
    {
        var dictionary = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IDictionary<,>)
            ? type
            : type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));
        if (dictionary is null)
        {
            return null;
        }

        var args = dictionary.GetGenericArguments();
        return new KeyValuePair<Type, Type>(args[0], args[1]);
    }

    private static Expression SelfCheck(Type selfType, ParameterExpression s, ParameterExpression L, string fname) =>
        selfType.IsValueType
            ? Call(s_checkSelfValue.MakeGenericMethod(selfType), s, L, Constant(fname))
            : Call(s_checkSelf.MakeGenericMethod(selfType), s, L, Constant(fname));

    private static MemberExpression MemberAccess(Expression? target, MemberInfo member) => member switch
    {
        PropertyInfo p => Property(target, p),
        FieldInfo f => Field(target, f),
        _ => throw new ArgumentException($"{member} is neither a property nor a field"),
    };

    /// <summary>
    /// stackIndex is where the value lies, argNo how messages number it, from 1 and without the
    /// object. fname is typed as string explicitly because a null constant would otherwise have
    /// type object and not fit the parameter.
    /// </summary>
    private static Expression ReadArg(Type type, ParameterExpression s, ParameterExpression L, int stackIndex, int argNo, string fname) =>
        Call(s_check.MakeGenericMethod(type), s, L, Constant(stackIndex), Constant(argNo), Constant(fname, typeof(string)));

    /// <summary>
    /// Parameters a script has to pass. For f(int a, out int b, ref int c) these are a and c: b is
    /// only returned, while c is both read and returned.
    /// </summary>
    private static List<ParameterInfo> LuaParameters(MethodBase method) =>
        method.GetParameters().Where(p => !(p.ParameterType.IsByRef && p.IsOut)).ToList();

    private static bool IsOptional(ParameterInfo p) => p.IsOptional || p.HasDefaultValue;

    private static Expression BuildCall(MethodBase method, ParameterExpression s, ParameterExpression L,
        ParameterExpression? self, ParameterExpression argc, int offset, string fname, LabelTarget ret)
    {
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();
        var arguments = new List<Expression>();
        var byRefs = new List<ParameterExpression>();
        var luaIndex = 0;
        foreach (var p in method.GetParameters())
        {
            var type = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            var local = Variable(type, p.Name);
            variables.Add(local);
            // By-ref parameters get the local itself, so the callee's writes land in it and can be
            // pushed afterwards; an out local starts at its default.
            arguments.Add(local);
            if (p.ParameterType.IsByRef)
            {
                byRefs.Add(local);
            }

            if (p.ParameterType.IsByRef && p.IsOut)
            {
                continue;
            }

            // luaIndex counts just the parameters read from Lua. In an instance method f(int a,
            // out int b, int c), c has luaIndex 1, so it is read from slot 3 and numbered argument
            // 2.
            Expression read = ReadArg(type, s, L, offset + 1 + luaIndex, luaIndex + 1, fname);
            if (IsOptional(p))
            {
                // The default stands in for a missing argument only: with argc 2, luaIndex 2 takes
                // it. A nil that was passed counts in argc and goes through Check.
                read = Condition(GreaterThan(argc, Constant(luaIndex)), read, DefaultValue(p, type));
            }

            body.Add(Assign(local, read));
            luaIndex++;
        }

        var results = 0;
        switch (method)
        {
            case ConstructorInfo ctor:
                body.Add(Call(s_push.MakeGenericMethod(ctor.DeclaringType!), s, L, New(ctor, arguments)));
                results = 1;
                break;
            case MethodInfo info:
                var call = Call(info.IsStatic ? null : self, info, arguments);
                if (info.ReturnType == typeof(void))
                {
                    body.Add(call);
                }
                else
                {
                    // The call is nested in the push, so it has run by the time the by-ref locals
                    // are pushed, and the return value comes first among the results.
                    body.Add(Call(s_push.MakeGenericMethod(info.ReturnType), s, L, call));
                    results = 1;
                }

                break;
        }

        foreach (var local in byRefs)
        {
            body.Add(Call(s_push.MakeGenericMethod(local.Type), s, L, local));
            results++;
        }

        body.Add(Return(ret, Constant(results)));
        return Block(variables, body);
    }

    /// <summary>A parameterless struct "constructor" (no ConstructorInfo exists for it).</summary>
    public static LuaNativeCallback DefaultStructConstructor(Type type)
    {
        var s = Parameter(typeof(LuaState), "s");
        var L = Parameter(typeof(IntPtr), "L");
        var body = Block(Call(s_push.MakeGenericMethod(type), s, L, New(type)), Constant(1));
        return Lambda<LuaNativeCallback>(body, type.Name + ".New", [s, L]).Compile();
    }

    /// <summary>
    /// Gives the constant for an omitted argument, shaped to the parameter's type. A stored null,
    /// or a marker that no value is stored, becomes the type's default, such as 0 or null.
    /// </summary>
    private static Expression DefaultValue(ParameterInfo p, Type type)
    {
        var value = p.HasDefaultValue ? p.DefaultValue : null;
        if (value is null || value is DBNull || value is Missing)
        {
            return Default(type);
        }

        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (underlying.IsEnum)
        {
            value = Enum.ToObject(underlying, value);
        }
        else if (value.GetType() != underlying && value is IConvertible)
        {
            // Constant refuses a value whose type does not fit, so an int 5 for a long parameter,
            // for instance, has to become a long first.
            value = System.Convert.ChangeType(value, underlying, System.Globalization.CultureInfo.InvariantCulture);
        }

        return Constant(value, type);
    }

    /// <summary>
    /// Builds the test for one overload. For f(int a, string b = null) it is: argc from 1 to 2, a's
    /// slot matches int, and either argc is at most 1 or b's slot matches string. AndAlso stops at
    /// the first failure, so no slot is examined when the count is wrong.
    /// </summary>
    private static Expression BuildCondition(MethodBase method, ParameterExpression s, ParameterExpression L,
        ParameterExpression argc, int offset)
    {
        var parameters = LuaParameters(method);
        var required = parameters.Count(p => !IsOptional(p));
        Expression condition = required == parameters.Count
            ? Equal(argc, Constant(required))
            : AndAlso(GreaterThanOrEqual(argc, Constant(required)), LessThanOrEqual(argc, Constant(parameters.Count)));
        for (var i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            var type = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            Expression match = Call(s_match.MakeGenericMethod(type), s, L, Constant(offset + 1 + i));
            if (IsOptional(p))
            {
                match = OrElse(LessThanOrEqual(argc, Constant(i)), match);
            }

            condition = AndAlso(condition, match);
        }

        return condition;
    }

    /// <summary>Overloads in the order they are tried: fewer Lua arguments first, then the more specific types.</summary>
    private static List<MethodBase> Order(IReadOnlyList<MethodBase> overloads) =>
        overloads.Select((m, i) => (m, i))
            .OrderBy(t => LuaParameters(t.m).Count)
            .ThenBy(t => LuaParameters(t.m).Sum(p => Specificity(p.ParameterType)))
            .ThenBy(t => t.i)
            .Select(t => t.m)
            .ToList();

    /// <summary>
    /// Rank of a parameter type, lower tried earlier; Order adds up the ranks of an overload.
    /// f(int) scores 1, f(string) 2, f(double) 3 and f(object) 50, so object comes last.
    /// </summary>
    private static int Specificity(Type type)
    {
        if (type.IsByRef)
        {
            type = type.GetElementType()!;
        }

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return Specificity(underlying) + 1;
        }

        if (type == typeof(object))
        {
            return 50;
        }

        if (type == typeof(double) || type == typeof(float) || type == typeof(decimal))
        {
            return 3;
        }

        if (type.IsPrimitive || type.IsEnum)
        {
            return 1;
        }

        if (type == typeof(string))
        {
            return 2;
        }

        if (type.IsInterface)
        {
            return 30;
        }

        if (type.IsValueType)
        {
            return 4;
        }

        var depth = 0;
        for (var t = type; t is not null; t = t.BaseType)
        {
            depth++;
        }

        // A deeper class is more specific and scores lower. A class directly below object has
        // depth 2 and scores 38, its subclass 37; the floor of 5 keeps classes behind structs at
        // 4.
        return Math.Max(5, 40 - depth);
    }

    /// <summary>
    /// Returns the exception rather than throwing it, since the Throw node in Methods does that. It
    /// lists the arguments from the slot after the object up to the stack top.
    /// </summary>
    private static LuaException NoOverload(LuaState s, IntPtr L, string fname, int offset)
    {
        var top = LuaNative.lua_gettop(L);
        var kinds = new List<string>();
        for (var i = offset + 1; i <= top; i++)
        {
            kinds.Add(LuaMarshal.DescribeValue(s, L, i));
        }

        return new LuaException($"no overload of '{fname}' takes ({string.Join(", ", kinds)})");
    }
}
