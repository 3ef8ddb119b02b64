namespace Kiln.Lua.Binding;

/// <summary>One member of a registered class as scripts see it.</summary>
/// <param name="Name">The member's name in scripts.</param>
/// <param name="IsStatic">Reached on the class table rather than on objects.</param>
/// <param name="IsMethod">A method (else a property or field).</param>
/// <param name="DeclaringType">The class that declares it (for a method, its first overload's).</param>
/// <param name="CanRead">Scripts may read it (methods: always).</param>
/// <param name="CanWrite">Scripts may assign it.</param>
public sealed record LuaMemberDescription(string Name, bool IsStatic, bool IsMethod, Type? DeclaringType, bool CanRead, bool CanWrite);
