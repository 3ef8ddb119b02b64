/*
 * Turns the bindings held by a LuaTypeRegistry into text: a Markdown reference, annotated Lua
 * stubs, and a list of global members. The public methods walk the bindings through Ordered and
 * hand each one to AppendMarkdown or AppendStub, which append to a StringBuilder owned by the
 * caller. Both take parameters and results from the same reflection helpers, LuaParameters and
 * Returns, so the two outputs describe a call alike. Nothing is cached between calls: the registry
 * is read anew each time, so the output reflects what is registered at that moment. Text bound for
 * a path is built completely first and then goes through WriteAtomically.
 */
using System.Reflection;
using System.Text;
using Kiln.Lua.Binding;

namespace Kiln.Lua.Documentation;

/// <summary>
/// Writes what a <see cref="LuaTypeRegistry"/> exposes: a Markdown API reference (one section per
/// class: constructible or not, static and instance members with Lua-style signatures, read/write
/// access) and stubs for the Lua language server (<c>---@class</c>, <c>---@field</c>,
/// <c>---@param</c>, <c>---@return</c>). Files are written whole through a temporary file and
/// moved into place, so a reader never sees half a file.
/// </summary>
public sealed class LuaApiWriter
{
    private readonly LuaTypeRegistry _registry;

    /// <summary>Creates a writer over the classes registered so far (and any added later).</summary>
    public LuaApiWriter(LuaTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        _registry = registry;
    }

    /// <summary>Heading of the Markdown reference.</summary>
    public string Title { get; set; } = "Lua API";

    /// <summary>The whole Markdown reference as text.</summary>
    public string BuildMarkdown()
    {
        var md = new StringBuilder();
        md.Append("# ").Append(Title).Append("\n\n");
        md.Append("Generated from the registered classes. Static members are reached on the global table named as the class, ");
        md.Append("instance members on objects with `obj.Member` and `obj:Method(...)`.\n\n");
        foreach (var binding in Ordered())
        {
            AppendMarkdown(md, binding);
        }

        // Value types are not part of Bindings, so they get their own section, in the order the
        // registry lists them. The heading is left out when there are none.
        var valueTypes = _registry.ValueTypes;
        if (valueTypes.Count > 0)
        {
            md.Append("## Value types\n\n");
            md.Append("Passed by value, as Lua tables:\n\n");
            foreach (var type in valueTypes)
            {
                md.Append("- `").Append(LuaTypeNames.LuaType(type)).Append('`');
                // Only a type registered with a table form has a field list to show; one
                // registered with custom delegates alone gets just its name.
                if (LuaTypeRegistry.TableForm(type) is { } form)
                {
                    md.Append(": `{").Append(string.Join(", ", form.Fields.Select(static f => f.Name + " = " + f.LuaType))).Append("}`");
                    // A null Default means the field has no stated default, so it is left out of
                    // the list. With three fields of which one has a default, the line ends with
                    // that single "name = default" pair.
                    var defaults = form.Fields.Where(static f => f.Default is not null).Select(static f => "`" + f.Name + " = " + f.Default + "`").ToList();
                    if (defaults.Count > 0)
                    {
                        md.Append("; missing fields read as ").Append(string.Join(", ", defaults));
                    }
                }

                md.Append('\n');
            }

            md.Append('\n');
        }

        return md.ToString();
    }

    /// <summary>Writes the Markdown reference to <paramref name="writer"/>.</summary>
    public void WriteMarkdown(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(BuildMarkdown());
    }

    /// <summary>Writes the Markdown reference to <paramref name="path"/> (replacing it atomically).</summary>
    public void WriteMarkdown(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // The text is complete before the file is touched, so an exception while building it
        // leaves an existing file as it was.
        WriteAtomically(path, BuildMarkdown());
    }

    /// <summary>The language-server stub of one registered class or enum.</summary>
    /// <exception cref="ArgumentException">The type is not registered.</exception>
    public string BuildStub(Type type)
    {
        // Matches the exact Type, so a registered base or derived class does not count; no match
        // throws instead of giving an empty stub.
        var binding = _registry.Bindings.FirstOrDefault(b => b.Type == type)
                      ?? throw new ArgumentException($"{type} is not registered", nameof(type));
        // The meta header is written here and not in AppendStub, so that the single-file form can
        // carry it once above many classes.
        var lua = new StringBuilder("---@meta\n\n");
        AppendStub(lua, binding);
        return lua.ToString();
    }

    /// <summary>
    /// Writes stubs into <paramref name="folder"/> (created if needed): one "Name.lua" per class, or
    /// everything into one <paramref name="singleFileName"/> when <paramref name="singleFile"/> is set.
    /// Returns the paths written.
    /// </summary>
    public IReadOnlyList<string> WriteStubs(string folder, bool singleFile = false, string singleFileName = "kiln_api.lua")
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        if (singleFile)
        {
            // One header, then the value types, then the classes, all in one buffer and one write:
            // the file is replaced as a whole or not at all.
            var lua = new StringBuilder("---@meta\n\n");
            AppendValueTypeStubs(lua);
            foreach (var binding in Ordered())
            {
                AppendStub(lua, binding);
            }

            var path = Path.Combine(folder, singleFileName);
            WriteAtomically(path, lua.ToString());
            written.Add(path);
            return written;
        }

        // Here each class is its own write, so the set of files is not replaced as a unit. If one
        // write fails, the files before it stay written and the exception reaches the caller in
        // place of the path list.
        foreach (var binding in Ordered())
        {
            var path = Path.Combine(folder, SafeFileName(binding.Name) + ".lua");
            WriteAtomically(path, BuildStub(binding.Type));
            written.Add(path);
        }

        // Written even when no value type has a table form; the file then holds only the header.
        var values = new StringBuilder("---@meta\n\n");
        AppendValueTypeStubs(values);
        var valuesPath = Path.Combine(folder, "ValueTypes.lua");
        WriteAtomically(valuesPath, values.ToString());
        written.Add(valuesPath);
        return written;
    }

    /// <summary>
    /// Every registered class's global name with what scripts reach on the global table itself: its
    /// constructor ("New"), static methods and properties, and enumeration values; a static property's
    /// flag says whether scripts may set it. Ordinal order.
    /// </summary>
    public IReadOnlyList<(string Global, IReadOnlyList<(string Member, bool Writable)> Members)> GlobalMembers()
    {
        var result = new List<(string, IReadOnlyList<(string, bool)>)>();
        foreach (var b in Ordered())
        {
            // Keyed by name, so a name that occurs more than once gives one entry and the later
            // assignment decides its flag: properties override methods, and enumeration values
            // override both. Overloads of a method collapse into one entry in the same way.
            var members = new SortedDictionary<string, bool>(StringComparer.Ordinal);
            if (b.Constructor is not null) members["New"] = false;
            foreach (var m in b.StaticMethods) members[m.Name] = false;
            foreach (var p in b.StaticProperties) members[p.Name] = p.CanWrite;
            foreach (var e in b.EnumValues) members[e.Key] = false;
            result.Add((b.Name, members.Select(static p => (p.Key, p.Value)).ToList()));
        }
        return result;
    }

    /// <summary>
    /// Ordinal comparison keeps the order independent of the machine's culture, so the same
    /// registrations give the same output order everywhere.
    /// </summary>
    private IEnumerable<LuaTypeBinding> Ordered() =>
        _registry.Bindings.OrderBy(b => b.Name, StringComparer.Ordinal);

    private static void AppendMarkdown(StringBuilder md, LuaTypeBinding binding)
    {
        md.Append("## ").Append(binding.Name).Append("\n\n");
        // An enumeration gets only its name and value table; the early return skips the base
        // class, constructor and operator parts below.
        if (binding.IsEnum)
        {
            md.Append("Enumeration (values are integers).\n\n| Name | Value |\n|---|---|\n");
            foreach (var (name, value) in binding.EnumValues)
            {
                md.Append("| `").Append(name).Append("` | ").Append(value).Append(" |\n");
            }

            md.Append('\n');
            return;
        }

        var baseName = BaseName(binding);
        if (baseName is not null)
        {
            md.Append("Extends `").Append(baseName).Append("`.\n\n");
        }

        md.Append(binding.Constructor is null
            ? "Constructible: no.\n\n"
            : $"Constructible: yes, `{binding.Name}(...)` or `{binding.Name}.New(...)`.\n\n");

        var rows = new List<(string Name, string Kind, string Signature, string Access)>();
        if (binding.Constructor is { } ctor)
        {
            // A constructor without listed overloads yields one null entry through DefaultIfEmpty.
            // Signature accepts null and prints empty parentheses followed by the class, so New
            // still gets its row.
            foreach (var overload in ctor.Overloads.DefaultIfEmpty())
            {
                rows.Add(("New", "constructor", Signature(binding.Name + ".New", overload, binding.Type), ""));
            }
        }

        foreach (var p in binding.StaticProperties.OrderBy(p => p.Name, StringComparer.Ordinal))
        {
            rows.Add((p.Name, p.IsConstant ? "constant" : "static " + MemberKind(p), LuaTypeNames.LuaType(p.ValueType), Access(p)));
        }

        foreach (var m in binding.StaticMethods.OrderBy(m => m.Name, StringComparer.Ordinal))
        {
            foreach (var overload in m.Overloads)
            {
                rows.Add((m.Name, "static method", Signature(binding.Name + "." + m.Name, overload, null), ""));
            }
        }

        foreach (var p in binding.InstanceProperties.OrderBy(p => p.Name, StringComparer.Ordinal))
        {
            rows.Add((p.Name, MemberKind(p), LuaTypeNames.LuaType(p.ValueType), Access(p)));
        }

        foreach (var m in binding.InstanceMethods.OrderBy(m => m.Name, StringComparer.Ordinal))
        {
            foreach (var overload in m.Overloads)
            {
                rows.Add((m.Name, "method", Signature("obj:" + m.Name, overload, null), ""));
            }
        }

        // Added for every class that is not an enumeration, so a class without members of its own
        // still gets a table.
        rows.Add(("==", "operator", "a == b", ""));
        if (rows.Count > 0)
        {
            md.Append("| Member | Kind | Lua | Access |\n|---|---|---|---|\n");
            foreach (var row in rows)
            {
                // A bar inside a signature, as in a union type, would end the Markdown table cell
                // even within backticks, so "a|b" is written as "a\|b".
                md.Append("| `").Append(row.Name).Append("` | ").Append(row.Kind).Append(" | `")
                    .Append(row.Signature.Replace("|", "\\|", StringComparison.Ordinal)).Append("` | ").Append(row.Access).Append(" |\n");
            }
        }

        md.Append('\n');
    }

    private static void AppendStub(StringBuilder lua, LuaTypeBinding binding)
    {
        if (binding.IsEnum)
        {
            lua.Append("---@enum ").Append(binding.Name).Append('\n');
            lua.Append(binding.Name).Append(" = {\n");
            foreach (var (name, value) in binding.EnumValues)
            {
                lua.Append("    ").Append(name).Append(" = ").Append(value).Append(",\n");
            }

            lua.Append("}\n\n");
            return;
        }

        lua.Append("---@class ").Append(binding.Name);
        if (BaseName(binding) is { } baseName)
        {
            lua.Append(" : ").Append(baseName);
        }

        lua.Append('\n');
        // Static and instance properties are merged into one list sorted by name. The sort is
        // stable, so when both have the same name the static one comes first.
        foreach (var p in binding.StaticProperties.Concat(binding.InstanceProperties).OrderBy(p => p.Name, StringComparer.Ordinal))
        {
            lua.Append("---@field ").Append(p.Name).Append(' ').Append(LuaTypeNames.LuaType(p.ValueType));
            var access = Access(p);
            // Compares against the exact texts returned by Access, so a change of wording there
            // must be made here too. Full access is the unmarked case.
            if (access != "read/write")
            {
                lua.Append(" ").Append(access == "read" ? "read-only" : "write-only");
            }

            if (p.IsStatic)
            {
                lua.Append(" (static)");
            }

            lua.Append('\n');
        }

        if (binding.Constructor is { } ctor)
        {
            // These overload lines describe calling the class table itself, as in Name(...); the
            // New function is written separately below. A null overload gives "fun()" without
            // parameters.
            foreach (var overload in ctor.Overloads.DefaultIfEmpty())
            {
                lua.Append("---@overload fun(").Append(FunParameters(overload)).Append("): ").Append(binding.Name).Append('\n');
            }
        }

        // The annotations above attach to the statement that follows them, so this assignment must
        // come straight after them. It also creates the table that the function stubs below are
        // defined on.
        lua.Append(binding.Name).Append(" = {}\n\n");

        if (binding.Constructor is { } newCtor)
        {
            // AppendFunctionStub reads the first overload unconditionally, so an empty list is
            // replaced by one null entry, which becomes a New without parameters that returns the
            // class.
            AppendFunctionStub(lua, binding.Name + ".New", newCtor.Overloads.Count == 0 ? new MethodBase?[] { null } : newCtor.Overloads.ToArray(), binding.Type);
        }

        foreach (var m in binding.StaticMethods.OrderBy(m => m.Name, StringComparer.Ordinal))
        {
            AppendFunctionStub(lua, binding.Name + "." + m.Name, m.Overloads, null);
        }

        foreach (var m in binding.InstanceMethods.OrderBy(m => m.Name, StringComparer.Ordinal))
        {
            AppendFunctionStub(lua, binding.Name + ":" + m.Name, m.Overloads, null);
        }
    }

    /// <summary>
    /// Needs at least one overload. The first supplies the parameter names and the function line,
    /// the others become overload annotations above it: three overloads give two annotation lines
    /// and one function.
    /// </summary>
    private static void AppendFunctionStub(StringBuilder lua, string name, IReadOnlyList<MethodBase?> overloads, Type? constructed)
    {
        var first = overloads[0];
        foreach (var other in overloads.Skip(1))
        {
            lua.Append("---@overload fun(").Append(FunParameters(other)).Append(')');
            var returns = Returns(other, constructed);
            if (returns.Count > 0)
            {
                lua.Append(": ").Append(string.Join(", ", returns));
            }

            lua.Append('\n');
        }

        var names = new List<string>();
        foreach (var p in LuaParameters(first))
        {
            // The same adjusted name must go into the annotation and the parameter list, or the
            // two no longer match. An unnamed parameter is numbered from zero by its position, so
            // the third becomes "arg2".
            var paramName = SafeIdentifier(p.Name ?? "arg" + names.Count);
            names.Add(paramName);
            lua.Append("---@param ").Append(paramName).Append(' ').Append(LuaTypeNames.LuaType(p.ParameterType));
            // In a param annotation the optional mark follows the type, while FunParameters puts
            // it after the name.
            if (p.IsOptional || p.HasDefaultValue)
            {
                lua.Append('?');
            }

            lua.Append('\n');
        }

        foreach (var r in Returns(first, constructed))
        {
            lua.Append("---@return ").Append(r).Append('\n');
        }

        lua.Append("function ").Append(name).Append('(').Append(string.Join(", ", names)).Append(") end\n\n");
    }

    /// <summary>The language server classes of the value types that have a table form, in registration order.</summary>
    public string BuildValueTypeStubs()
    {
        var lua = new StringBuilder();
        AppendValueTypeStubs(lua);
        return lua.ToString();
    }

    /// <summary>
    /// Writes no meta header; callers that need one put it in first. Value types without a table
    /// form are skipped, as they have no fields to declare.
    /// </summary>
    private void AppendValueTypeStubs(StringBuilder lua)
    {
        foreach (var type in _registry.ValueTypes)
        {
            if (LuaTypeRegistry.TableForm(type) is not { } form)
            {
                continue;
            }

            lua.Append("---@class ").Append(form.LuaName).Append('\n');
            foreach (var (name, luaType, _) in form.Fields)
            {
                lua.Append("---@field ").Append(name).Append(' ').Append(luaType).Append('\n');
            }

            lua.Append('\n');
        }
    }

    private static string? BaseName(LuaTypeBinding binding)
    {
        // Members are flattened into each class; the base is named for the reader's benefit.
        var t = binding.Type.BaseType;
        // Null means no base worth naming: interfaces have no BaseType, and object and ValueType
        // tell the reader nothing. Any other base is named whether or not it is registered itself.
        return t is null || t == typeof(object) || t == typeof(ValueType) ? null : LuaTypeNames.Of(t);
    }

    private static string MemberKind(LuaPropertyBinding p) => p.Member is FieldInfo ? "field" : "property";

    private static string Access(LuaPropertyBinding p) =>
        p.CanRead && p.CanWrite ? "read/write" : p.CanRead ? "read" : "write";

    /// <summary>
    /// Out parameters are dropped because a script passes nothing for them; ref parameters stay,
    /// since they carry a value in. Both flags are tested because IsOut alone is also true for a
    /// by-value parameter marked with the Out attribute. A null method has no parameters.
    /// </summary>
    private static IEnumerable<ParameterInfo> LuaParameters(MethodBase? method) =>
        method is null ? [] : method.GetParameters().Where(p => !(p.ParameterType.IsByRef && p.IsOut));

    /// <summary>
    /// Lists the results in the order a script receives them: the constructed type or the return
    /// value, then the by-ref parameters as declared. For bool TryGet(string key, out int value)
    /// that is the bool and then the int, while LuaParameters keeps only key. A void method without
    /// by-ref parameters gives an empty list.
    /// </summary>
    private static List<string> Returns(MethodBase? method, Type? constructed)
    {
        var list = new List<string>();
        if (constructed is not null)
        {
            list.Add(LuaTypeNames.LuaType(constructed));
        }
        else if (method is MethodInfo info && info.ReturnType != typeof(void))
        {
            list.Add(LuaTypeNames.LuaType(info.ReturnType));
        }

        if (method is not null)
        {
            list.AddRange(method.GetParameters().Where(p => p.ParameterType.IsByRef).Select(p => LuaTypeNames.LuaType(p.ParameterType)));
        }

        return list;
    }

    /// <summary>
    /// The index counts only the parameters left after out parameters are removed, which matches
    /// the numbering in AppendFunctionStub.
    /// </summary>
    private static string FunParameters(MethodBase? method) =>
        string.Join(", ", LuaParameters(method).Select((p, i) =>
            SafeIdentifier(p.Name ?? "arg" + i) + ((p.IsOptional || p.HasDefaultValue) ? "?" : "") + ": " + LuaTypeNames.LuaType(p.ParameterType)));

    private static string Signature(string name, MethodBase? method, Type? constructed)
    {
        var returns = Returns(method, constructed);
        var text = name + "(" + FunParameters(method) + ")";
        return returns.Count == 0 ? text : text + ": " + string.Join(", ", returns);
    }

    /// <summary>
    /// Lua's reserved words, which cannot serve as parameter names. The comparison is
    /// case-sensitive, as Lua is: "end" becomes "end_" but "End" is kept.
    /// </summary>
    private static readonly HashSet<string> s_luaKeywords =
    [
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in",
        "local", "nil", "not", "or", "repeat", "return", "then", "true", "until", "while",
    ];

    private static string SafeIdentifier(string name) => s_luaKeywords.Contains(name) ? name + "_" : name;

    /// <summary>
    /// The invalid characters differ by platform, so those found in generic names are replaced
    /// explicitly and give the same file name everywhere: "Map&lt;K, V&gt;" becomes "Map_K__V_".
    /// </summary>
    private static string SafeFileName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        return new string(name.Select(c => invalid.Contains(c) || c is '<' or '>' or ',' or ' ' ? '_' : c).ToArray());
    }

    private static void WriteAtomically(string path, string text)
    {
        // A bare file name has an empty directory part; making the path absolute first gives a
        // real directory to create and to hold the temporary file.
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        // The temporary file sits beside its target so that the move stays on one volume and is a
        // rename, not a copy. The new Guid keeps concurrent writers of the same path from sharing
        // a temporary file.
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            // Passing false leaves out the byte order mark, so the file starts directly with its
            // text.
            File.WriteAllText(temp, text, new UTF8Encoding(false));
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary file is gone and nothing happens here. If the
            // write or the move failed, the leftover is deleted and the exception goes on to the
            // caller.
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
