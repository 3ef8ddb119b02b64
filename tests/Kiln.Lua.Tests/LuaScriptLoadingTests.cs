/*
 * Checks how scripts get from a reader into the state, for DoFile as well as for require, dofile
 * and loadfile inside Lua. An in-memory reader shows which names the state asks for, and the
 * default reader is tested on a temporary folder. A name that is not found is a null from the
 * reader, which each caller turns into its own message.
 */
using System.Text;

namespace Kiln.Lua.Tests;

public class LuaScriptLoadingTests
{
    /// <summary>A reader that serves scripts from memory and records every name it is asked for.</summary>
    private sealed class MemoryReader : LuaScriptReader
    {
        /// <summary>
        /// Keys must match the requested name exactly: require asks without an extension
        /// ("logic/login"), dofile with the one it was given ("util.lua").
        /// </summary>
        public Dictionary<string, string> Files { get; } = [];

        public List<string> Asked { get; } = [];

        public override byte[]? ReadFile(string name)
        {
            // Recorded before the look-up, so names that are not found are listed too.
            Asked.Add(name);
            return Files.TryGetValue(name, out var text) ? Encoding.UTF8.GetBytes(text) : null;
        }
    }

    [Fact]
    public void DoFile_reads_through_the_reader_and_a_missing_file_cannot_be_opened()
    {
        using var lua = new LuaTestState();
        // The text starts with a byte order mark, which has to be skipped before Lua parses it.
        lua.Write("main.lua", "\uFEFFstarted = '主'");
        lua.State.DoFile("main.lua");
        Assert.Equal("主", lua.State.GetGlobal<string>("started"));

        var ex = Assert.Throws<LuaException>(() => lua.State.DoFile("absent.lua"));
        Assert.Equal("cannot open absent.lua: No such file or directory", ex.Message);
    }

    [Fact]
    public void Require_dofile_and_loadfile_go_through_the_reader_with_dots_turned_into_slashes()
    {
        var reader = new MemoryReader { ReadFromBundles = true };
        reader.Files["logic/login"] = "return { name = ... }";
        reader.Files["util.lua"] = "return 'util'";
        using var lua = new LuaTestState(reader: reader);
        // A module receives its own name as the first argument, so login.name shows the dotted
        // form even though the reader was asked with a slash. The second require must return the
        // same table. loadfile reports a missing file as nil plus a message and does not raise.
        lua.State.DoString("""
            local login = require "logic.login"
            assert(require("logic.login") == login)
            assert(dofile("util.lua") == "util")
            assert(loadfile("util.lua")() == "util")
            local f, err = loadfile("nope.lua")
            assert(f == nil and err == "cannot open nope.lua: No such file or directory")
            result = login.name
            """, "=test");
        Assert.Equal("logic.login", lua.State.GetGlobal<string>("result"));
        Assert.Contains("logic/login", reader.Asked);
        Assert.DoesNotContain("logic.login", reader.Asked);
    }

    [Fact]
    public void Require_of_a_missing_module_gives_the_usual_Lua_message_and_syntax_errors_name_the_file()
    {
        var reader = new MemoryReader();
        reader.Files["bad/syntax"] = "local = 1";
        using var lua = new LuaTestState(reader: reader);
        lua.State.DoString("""
            local ok, err = pcall(require, "game.missing")
            missing = err
            ok, err = pcall(require, "bad.syntax")
            syntax = err
            """, "=test");
        Assert.Equal(
            "module 'game.missing' not found:\n\tno field package.preload['game.missing']\n\tno file 'game/missing' in the script reader",
            lua.State.GetGlobal<string>("missing"));
        // The file appears twice: as it was asked for, and as the chunk name with ".lua" added,
        // which is what error positions show.
        Assert.StartsWith("error loading module 'bad.syntax' from file 'bad/syntax':\n\tbad/syntax.lua:1:",
            lua.State.GetGlobal<string>("syntax"), StringComparison.Ordinal);
    }

    [Fact]
    public void Default_reader_finds_files_in_its_search_paths_with_or_without_extension()
    {
        using var lua = new LuaTestState();
        lua.Write("logic/login.lua", "return 1");
        Assert.Equal(Path.Combine(lua.Folder, "logic/login.lua"), lua.Reader.FindFile("logic/login"));
        Assert.Equal(Path.Combine(lua.Folder, "logic/login.lua"), lua.Reader.FindFile("logic/login.lua"));
        // FindFile reports a miss as an empty string, ReadFile as null.
        Assert.Equal("", lua.Reader.FindFile("logic/other"));
        Assert.Null(lua.Reader.ReadFile("logic/other"));
        Assert.Equal(1, lua.Eval<int>("result = require 'logic.login'"));

        // A bundle can be any object; the reader hands back the same one under its name, and null
        // for an unknown name.
        var bundle = new object();
        lua.Reader.AddSearchBundle("lua64_logic.ab", bundle);
        Assert.Same(bundle, lua.Reader.GetSearchBundle("lua64_logic.ab"));
        Assert.Null(lua.Reader.GetSearchBundle("lua32_logic.ab"));
    }
}
