using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kiln.Lua.Binding;

/// <summary>
/// Turns a Lua function into a delegate of any type: the wrapper is an expression tree compiled once
/// per delegate type, pushing each argument with the typed marshaller and converting the first result.
/// Calling the delegate after the state closed does nothing and returns default.
/// </summary>
internal static class LuaDelegateFactory
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> s_factories = new();
    private static readonly ConditionalWeakTable<Delegate, LuaFunction> s_functions = new();

    private static readonly MethodInfo s_begin = typeof(LuaFunction).GetMethod(nameof(LuaFunction.BeginPCall))!;
    private static readonly MethodInfo s_push = typeof(LuaFunction).GetMethod(nameof(LuaFunction.Push))!;
    private static readonly MethodInfo s_pcall = typeof(LuaFunction).GetMethod(nameof(LuaFunction.PCall))!;
    private static readonly MethodInfo s_result = typeof(LuaFunction).GetMethod(nameof(LuaFunction.GetResult))!;
    private static readonly MethodInfo s_end = typeof(LuaFunction).GetMethod(nameof(LuaFunction.EndPCall))!;

    /// <summary>A delegate of type <typeparamref name="TDelegate"/> that calls <paramref name="function"/>.</summary>
    /// <exception cref="NotSupportedException">The delegate type has ref or out parameters.</exception>
    public static TDelegate Create<TDelegate>(LuaFunction function) where TDelegate : Delegate =>
        (TDelegate)Create(typeof(TDelegate), function);

    public static Delegate Create(Type delegateType, LuaFunction function)
    {
        var result = s_factories.GetOrAdd(delegateType, Build)(function);
        s_functions.AddOrUpdate(result, function);
        return result;
    }

    /// <summary>The Lua function behind a delegate made here.</summary>
    public static bool TryGetFunction(Delegate value, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LuaFunction? function) =>
        s_functions.TryGetValue(value, out function);

    private static Func<LuaFunction, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new NotSupportedException($"{delegateType} has no Invoke method");
        var parameters = invoke.GetParameters();
        if (parameters.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsByRefLike) || invoke.ReturnType.IsByRefLike)
        {
            throw new NotSupportedException($"Delegates with ref, out or span parameters cannot wrap Lua functions: {delegateType}");
        }

        var function = Expression.Parameter(typeof(LuaFunction), "function");
        var args = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var returnType = invoke.ReturnType;

        var calls = new List<Expression>();
        foreach (var arg in args)
        {
            calls.Add(Expression.Call(function, s_push.MakeGenericMethod(arg.Type), arg));
        }

        calls.Add(Expression.Call(function, s_pcall));
        if (returnType != typeof(void))
        {
            calls.Add(Expression.Call(function, s_result.MakeGenericMethod(returnType), Expression.Constant(0)));
        }
        else
        {
            calls.Add(Expression.Empty());
        }

        var body = Expression.Block(returnType,
            Expression.Call(function, s_begin),
            Expression.TryFinally(Expression.Block(returnType, calls), Expression.Call(function, s_end)));
        var inner = Expression.Lambda(delegateType, body, args);
        var outer = Expression.Lambda<Func<LuaFunction, Delegate>>(Expression.Convert(inner, typeof(Delegate)), function);
        return outer.Compile();
    }
}
