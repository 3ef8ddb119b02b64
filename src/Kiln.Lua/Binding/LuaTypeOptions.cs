using System.Reflection;

namespace Kiln.Lua.Binding;

/// <summary>How one class is registered (see <see cref="LuaTypeRegistry.Add(Type, LuaTypeOptions?)"/>).</summary>
public sealed class LuaTypeOptions
{
    /// <summary>Shared default: not constructible, every public member.</summary>
    public static LuaTypeOptions Default { get; } = new();

    /// <summary>
    /// Scripts may create instances: <c>Name(...)</c> or <c>Name.New(...)</c>, choosing among the
    /// public constructors by argument count and types.
    /// </summary>
    public bool Constructible { get; init; }

    /// <summary>
    /// Keeps a public member (method, property, field or constructor) when it returns true; null keeps
    /// all of them.
    /// </summary>
    public Func<MemberInfo, bool>? MemberFilter { get; init; }

    /// <summary>Members that scripts may read but not write, whatever their setter.</summary>
    public IReadOnlyCollection<string>? ReadOnlyMembers { get; init; }

    /// <summary>Members that scripts may write but not read, whatever their getter.</summary>
    public IReadOnlyCollection<string>? WriteOnlyMembers { get; init; }

    /// <summary>Names that must each be a member scripts can reach once the filter has run: a name that
    /// matches none (misspelt, or not built yet) fails the registration instead of vanishing.</summary>
    public IReadOnlyCollection<string>? RequiredMembers { get; init; }

    /// <summary>The global name; null uses the class's simple name.</summary>
    public string? Name { get; init; }
}
