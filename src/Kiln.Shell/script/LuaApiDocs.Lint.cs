using System.Text;
using Kiln.Lua;
using Kiln.Lua.Documentation;

namespace Kiln.Shell.Script;

public static partial class LuaApiDocs
{
    /// <summary>luacheck's settings for the game folder: the globals the shell gives scripts, read from a live script state.</summary>
    public const string LuaCheckRcPath = "game/.luacheckrc";

    /// <summary>The entry script's functions that the host calls: the one set of globals a game defines.</summary>
    public static readonly string[] GameGlobals =
        ["main", "pause", "resume", "Update", "LateUpdate", "FixedUpdate", "Network", "sdk_mgr", "lang_mgr"];

    private static readonly HashSet<string> StandardGlobals = new(StringComparer.Ordinal)
    {
        "_G", "_VERSION", "assert", "collectgarbage", "coroutine", "debug", "dofile", "error", "getmetatable", "io",
        "ipairs", "load", "loadfile", "math", "next", "os", "package", "pairs", "pcall", "print", "rawequal", "rawget",
        "rawlen", "rawset", "require", "select", "setmetatable", "string", "table", "tonumber", "tostring", "type",
        "utf8", "warn", "xpcall",
    };

    /// <summary>
    /// What a fresh script state holds besides standard Lua, after the host's start-up chunk ran:
    /// the global names, and the library modules (loaded, or offered as preloaded ones).
    /// </summary>
    public static (IReadOnlyList<string> Globals, IReadOnlyList<string> Modules) LiveNames()
    {
        using var state = new LuaState(new LuaScriptReader(), LuaRegistration.Registry, null, LuaConst.openLuaSocket);
        state.DoString(LuaStartScript.Source, LuaStartScript.ChunkName);
        state.DoString("""
            local g, m, seen = {}, {}, {}
            for k in pairs(_G) do if type(k) == "string" then g[#g + 1] = k end end
            for _, t in ipairs { package.loaded, package.preload } do
              for k in pairs(t) do if type(k) == "string" and not seen[k] then seen[k] = true; m[#m + 1] = k end end
            end
            table.sort(g); table.sort(m)
            kiln_live_names = table.concat(g, " ") .. "\n" .. table.concat(m, " ")
            """, "=[kiln names]");
        var text = state.GetGlobal<string>("kiln_live_names") ?? "\n";
        var parts = text.Split('\n');
        var modules = parts[1].Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(m => !StandardGlobals.Contains(m)).ToList();
        var globals = parts[0].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Where(g => !StandardGlobals.Contains(g) && g != "kiln_live_names")
            // A library that opens as a global is one whether or not its system package is here: when it
            // is missing, only its loader in package.preload stands for it.
            .Concat(modules.Where(IsGlobalLibrary))
            .Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        return (globals, modules);
    }

    /// <summary>The system libraries that open as globals when their package is installed (LPeg).</summary>
    private static bool IsGlobalLibrary(string module) => module is "lpeg";

    private static string LuaCheckRc()
    {
        var (globals, _) = LiveNames();
        var sb = new StringBuilder();
        sb.Append("-- luacheck's settings for the game: generated from the shell's script registry; do not edit\n");
        sb.Append("-- (regenerate with: KILN_WRITE_LUA_API=1 dotnet test tests/Kiln.Shell.Tests --filter LuaApiDocsTests).\n");
        sb.Append("std = \"lua54\"\n");
        sb.Append("max_line_length = false\n");
        sb.Append("-- The shell calls handlers with fixed argument lists; a handler need not use them all.\n");
        sb.Append("unused_args = false\n");
        sb.Append("-- The game's functions and tables that the host calls (main.lua's, Network.*, sdk_mgr.message, lang_mgr.get_one).\n");
        sb.Append("globals = { ").Append(string.Join(", ", GameGlobals.Select(g => "\"" + g + "\""))).Append(" }\n");
        sb.Append("-- The registered classes with what their global tables hold (a misspelt member is a warning; what a\n");
        sb.Append("-- member returns may be changed), then the host's globals and the libraries that open as globals.\n");
        sb.Append("read_globals = {\n");
        var classes = new LuaApiWriter(LuaRegistration.Registry).GlobalMembers().ToDictionary(static c => c.Global, static c => c.Members, StringComparer.Ordinal);
        foreach (var g in globals.Where(g => !GameGlobals.Contains(g)))
        {
            if (!classes.TryGetValue(g, out var members))
            {
                sb.Append("  \"").Append(g).Append("\",\n");
                continue;
            }
            sb.Append("  ").Append(g).Append(" = { fields = {");
            foreach (var (member, _) in members) sb.Append(' ').Append(member).Append(" = { read_only = false, other_fields = true },");
            sb.Append(" } },\n");
        }
        sb.Append("}\n");
        sb.Append("exclude_files = { \"library/**\", \"tools/**\" }\n");
        return sb.ToString();
    }

    /// <summary>Declares, as opaque classes, the .NET types the stubs name but no registration describes;
    /// .NET's primitive names inside generic arguments first become Lua's (IReadOnlyList&lt;string&gt;).</summary>
    private static string WithOpaqueTypes(string stubs)
    {
        var text = System.Text.RegularExpressions.Regex.Replace(stubs,
            @"(?<=[<,] ?)(String|Int32|Int64|Int16|Byte|UInt32|Single|Double|Boolean|Object)(?=[,>\[])",
            m => m.Value switch
            {
                "String" => "string",
                "Single" or "Double" => "number",
                "Boolean" => "boolean",
                "Object" => "any",
                _ => "integer",
            });
        var missing = LuaStubTypes.Undeclared([text, HostStubs]);
        if (missing.Count == 0) return text;
        return text
            + "-- Types the shell hands to scripts without registering their members: a script can hold them\n"
            + "-- and pass them back, but not reach into them.\n\n"
            + LuaStubTypes.OpaqueDeclarations(missing);
    }
}
