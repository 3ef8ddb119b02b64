/*
 * Checks the Markdown reference and the Lua stub files that LuaApiWriter builds from a small type
 * registry. Each test gets a new writer from Writer(), so the expected text depends on the types
 * and options given there. The Markdown test works on a string, while the stub tests write to a
 * temp folder with a fresh GUID name and delete it in a finally block. The last test runs the
 * generated stubs in a LuaState, which catches broken Lua that substring checks would miss.
 */
using Kiln.Lua.Binding;
using Kiln.Lua.Documentation;
using Kiln.Lua.Tests.Binding;

namespace Kiln.Lua.Tests.Documentation;

public class LuaApiWriterTests
{
    private static LuaApiWriter Writer() => new(new LuaTypeRegistry()
        .Add<Calc>(new LuaTypeOptions { Constructible = true, ReadOnlyMembers = ["Name"] })
        .Add<Widget>()
        .Add<Facing>());

    [Fact]
    public void Markdown_has_a_section_per_class_with_signatures_and_access()
    {
        // Headings are matched together with their "\n", so the writer must emit bare line feeds
        // on every platform, and a longer name that starts with Calc does not count.
        var md = Writer().BuildMarkdown();
        Assert.Contains("## Calc\n", md, StringComparison.Ordinal);
        Assert.Contains("## Widget\n", md, StringComparison.Ordinal);
        Assert.Contains("Constructible: yes, `Calc(...)` or `Calc.New(...)`.", md, StringComparison.Ordinal);
        Assert.Contains("Constructible: no.", md, StringComparison.Ordinal);
        Assert.Contains("| `Name` | property | `string` | read |", md, StringComparison.Ordinal);
        Assert.Contains("| `Alpha` | property | `number` | write |", md, StringComparison.Ordinal);
        Assert.Contains("| `Field` | field | `integer` | read/write |", md, StringComparison.Ordinal);
        Assert.Contains("| `Key` | constant | `string` | read |", md, StringComparison.Ordinal);
        Assert.Contains("`Calc.Twice(x: integer): integer`", md, StringComparison.Ordinal);
        Assert.Contains("`obj:TryHalf(value: integer): boolean, integer`", md, StringComparison.Ordinal);
        Assert.Contains("`obj:Optional(a: integer, b?: integer): string`", md, StringComparison.Ordinal);
        Assert.Contains("| `Up` | 3 |", md, StringComparison.Ordinal);
    }

    [Fact]
    public void Stubs_declare_classes_fields_and_functions_for_the_language_server()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kiln-lua-stubs", Guid.NewGuid().ToString("N"));
        try
        {
            var files = Writer().WriteStubs(folder);
            Assert.Contains(Path.Combine(folder, "Calc.lua"), files);
            var calc = File.ReadAllText(Path.Combine(folder, "Calc.lua"));
            Assert.StartsWith("---@meta", calc, StringComparison.Ordinal);
            Assert.Contains("---@class Calc\n", calc, StringComparison.Ordinal);
            Assert.Contains("---@field Name string read-only\n", calc, StringComparison.Ordinal);
            Assert.Contains("---@field Created integer (static)\n", calc, StringComparison.Ordinal);
            Assert.Contains("---@overload fun(name: string): Calc\n", calc, StringComparison.Ordinal);
            // Annotations and function are matched as one string because the language server ties
            // annotations to the function directly below them.
            Assert.Contains("---@param x integer\n---@return integer\nfunction Calc.Twice(x) end", calc, StringComparison.Ordinal);
            Assert.Contains("---@return boolean\n---@return integer\nfunction Calc:TryHalf(value) end", calc, StringComparison.Ordinal);
            Assert.Contains("---@param f function\n---@param x integer\n---@return integer\nfunction Calc:Apply(f, x) end", calc, StringComparison.Ordinal);
            Assert.Contains("---@enum Facing\nFacing = {\n    Down = 0,", File.ReadAllText(Path.Combine(folder, "Facing.lua")), StringComparison.Ordinal);
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

            // The folder still holds the per-type files from the first call, yet the returned list
            // must name just the single new file.
            var single = Writer().WriteStubs(folder, singleFile: true, singleFileName: "api.lua");
            var text = File.ReadAllText(Assert.Single(single));
            // Vector3 is not added in Writer(), but the stubs must still declare it.
            Assert.Contains("---@class Vector3\n---@field x number", text, StringComparison.Ordinal);
            Assert.Contains("---@class Widget\n", text, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Generated_stubs_are_valid_Lua()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kiln-lua-stubs", Guid.NewGuid().ToString("N"));
        try
        {
            var file = Assert.Single(Writer().WriteStubs(folder, singleFile: true));
            using var state = new LuaState();
            // The "@" prefix makes Lua treat the chunk name as a file name, so an error reads as
            // file and line. DoString also executes the chunk, so runtime errors fail the test as
            // well as syntax errors.
            state.DoString(File.ReadAllText(file), "@" + Path.GetFileName(file));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
