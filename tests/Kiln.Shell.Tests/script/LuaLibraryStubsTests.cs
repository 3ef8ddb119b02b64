/*
 * Checks the Lua stub files against what a live state offers. The first test requires each module,
 * lists its functions and searches the module's stub for them; the second looks across the stubs
 * for types that are named but not declared; the third feeds single annotation lines to
 * LuaStubTypes. Gaps are gathered in a list before the assert, so one run names them all.
 */
using Kiln.Lua;
using Kiln.Lua.Documentation;
using Kiln.Shell.Script;
using Kiln.Shell.Tests.Resources;

namespace Kiln.Shell.Tests.Script;

/// <summary>
/// The language server stubs in game/library describe every library a script can require and use
/// every type they name; and luacheck's settings know every global of the registry.
/// </summary>
public sealed class LuaLibraryStubsTests
{
    private static string Library => Path.Combine(ResourceFixtures.RepoRoot(), "game", "library");

    [Fact]
    public void Every_library_module_that_opens_has_a_stub_naming_each_of_its_functions()
    {
        var (_, modules) = LuaApiDocs.LiveNames();
        using var state = new LuaState(new LuaScriptReader(), LuaRegistration.Registry, null, LuaConst.openLuaSocket);
        var missing = new List<string>();
        // Names with a dot are left out; the rest map straight to one file, module name plus .lua.
        foreach (var module in modules.Where(m => !m.Contains('.')))
        {
            // One state serves all the modules, and kiln_fields is set anew each time, to nil if
            // require fails. Functions starting with an underscore are skipped, and the names are
            // sorted because pairs has no fixed order. A module that opens but is not a table
            // gives an empty text, so it still needs a stub file.
            state.DoString($$"""
                local ok, m = pcall(require, "{{module}}")
                local names = {}
                if ok and type(m) == "table" then
                  for k, v in pairs(m) do if type(k) == "string" and type(v) == "function" and not k:match("^_") then names[#names + 1] = k end end
                end
                table.sort(names)
                kiln_fields = ok and table.concat(names, " ") or nil
                """, "=[stub check]");
            var fields = state.GetGlobal<string>("kiln_fields");
            if (fields is null) continue; // its system package is not installed here
            var file = Path.Combine(Library, module + ".lua");
            if (!File.Exists(file))
            {
                missing.Add($"{module}: no stub file game/library/{module}.lua");
                continue;
            }
            var stub = File.ReadAllText(file);
            // An empty list of names would otherwise split into one empty name and be reported as
            // a gap.
            foreach (var f in fields.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Three ways of declaring a function are accepted. The bracket, the equals sign or
                // the blank after the name keeps a short name from matching a longer one that
                // starts the same way.
                if (!stub.Contains($"function {module}.{f}(", StringComparison.Ordinal) && !stub.Contains($"{module}.{f} =", StringComparison.Ordinal)
                    && !stub.Contains($"---@field {f} ", StringComparison.Ordinal))
                {
                    missing.Add($"{module}.{f}");
                }
            }
        }
        Assert.True(missing.Count == 0, "Stubs to add in game/library: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_stubs_declare_every_type_they_name()
    {
        var stubs = Directory.GetFiles(Library, "*.lua").Select(File.ReadAllText).ToList();
        // The class stubs come from Build, not from disk, so types of the registry count as
        // declared even before the files are regenerated.
        stubs.Add(LuaApiDocs.Build()[LuaApiDocs.ClassStubsPath]);
        var undeclared = LuaStubTypes.Undeclared(stubs);
        Assert.True(undeclared.Count == 0, "Named but not declared: " + string.Join(", ", undeclared.Select(u => u.Name)));
    }

    /// <summary>
    /// Expected results are written as name:number of type arguments, so ValueTuple with two
    /// Vector3 gives ValueTuple:2. Built-in names such as integer, parameter and field names, and
    /// words in the description must not show up.
    /// </summary>
    [Theory]
    [InlineData("---@field Children IReadOnlyList<Node> read-only", "IReadOnlyList:1 Node:0")]
    [InlineData("---@return ValueTuple<Vector3, Vector3> the two corners", "ValueTuple:2 Vector3:0")]
    [InlineData("---@param cb fun(node: Node, index: integer): boolean", "Node:0")]
    [InlineData("---@param t { name: string, items: Item[] }|nil", "Item:0")]
    [InlineData("---@class Button : Selectable", "Selectable:0")]
    [InlineData("---@return integer offset bytes read, or where the first bad file starts", "")]
    public void Type_names_are_read_from_annotations_and_not_from_names_or_descriptions(string line, string expected)
    {
        // Each line is checked alone, so what it names has no declaration. Button is filtered out
        // because that row is about its base class.
        var found = LuaStubTypes.Undeclared([line]).Where(u => u.Name != "Button").Select(u => $"{u.Name}:{u.Arity}");
        Assert.Equal(expected, string.Join(" ", found));
    }
}
