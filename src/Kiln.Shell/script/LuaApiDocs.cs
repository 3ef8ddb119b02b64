using System.Text;
using Kiln.Lua.Documentation;

namespace Kiln.Shell.Script;

/// <summary>
/// The generated script API reference of the shell, made from <see cref="LuaRegistration.Registry"/>:
/// "docs/lua-api.md" (what the host gives scripts, then one section per registered class),
/// the Lua language server stubs "game/library/kiln_api.lua" (the classes) and
/// "game/library/kiln_host.lua" (the globals the host defines), and "game/.luarc.json", which points
/// the language server at them. Paths are relative to the repository root, with "/".
/// </summary>
public static partial class LuaApiDocs
{
    /// <summary>The API reference.</summary>
    public const string MarkdownPath = "docs/lua-api.md";

    /// <summary>Language server stubs of the registered classes and value tables.</summary>
    public const string ClassStubsPath = "game/library/kiln_api.lua";

    /// <summary>Language server stubs of the globals the host defines.</summary>
    public const string HostStubsPath = "game/library/kiln_host.lua";

    /// <summary>The language server's settings for the game folder.</summary>
    public const string LuaRcPath = "game/.luarc.json";

    /// <summary>Every generated file: relative path → text (UTF-8, "\n" line ends).</summary>
    public static IReadOnlyDictionary<string, string> Build()
    {
        var registry = LuaRegistration.Registry;
        var writer = new LuaApiWriter(registry) { Title = "Kiln Lua API" };
        return new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            [MarkdownPath] = Rename(Markdown(writer.BuildMarkdown())),
            [ClassStubsPath] = WithOpaqueTypes(Rename(ClassStubs(writer))),
            [HostStubsPath] = HostStubs,
            [LuaRcPath] = LuaRc,
            [LuaCheckRcPath] = LuaCheckRc(),
        };
    }

    /// <summary>Writes every generated file under <paramref name="repositoryRoot"/>; returns the paths written.</summary>
    public static IReadOnlyList<string> Write(string repositoryRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(repositoryRoot);
        var written = new List<string>();
        foreach (var (relative, text) in Build())
        {
            var path = Path.Combine(repositoryRoot, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text, new UTF8Encoding(false));
            written.Add(path);
        }

        return written;
    }

    private static string Markdown(string generated)
    {
        // The generated text starts with the title line and one paragraph; the host's part goes after them.
        var cut = generated.IndexOf("\n\n", generated.IndexOf("\n\n", StringComparison.Ordinal) + 2, StringComparison.Ordinal) + 2;
        var md = new StringBuilder(generated.Length + 4096);
        md.Append(generated, 0, cut).Append(HostMarkdown);
        md.Append(generated, cut, generated.Length - cut);
        return md.ToString();
    }

    private static string ClassStubs(LuaApiWriter writer)
    {
        var lua = new StringBuilder("---@meta\n-- Generated from the shell's script registry; do not edit (see docs/lua-api.md).\n\n");
        lua.Append(writer.BuildValueTypeStubs());
        foreach (var type in LuaRegistration.Registry.Types.OrderBy(LuaRegistration.LuaName, StringComparer.Ordinal))
        {
            var stub = writer.BuildStub(type);
            lua.Append(stub, "---@meta\n\n".Length, stub.Length - "---@meta\n\n".Length);
        }

        return lua.ToString();
    }

    /// <summary>Closed generic classes are registered under plain names; the writer spells them out, so say them as registered.</summary>
    private static string Rename(string text)
    {
        var sb = new StringBuilder(text);
        foreach (var type in LuaRegistration.Registry.Types.Where(t => t.IsConstructedGenericType))
        {
            var spelled = type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(", ", type.GetGenericArguments().Select(a => a.Name)) + ">";
            sb.Replace(spelled, LuaRegistration.LuaName(type));
        }

        return sb.ToString();
    }

    private const string HostStubs = """
        ---@meta
        -- What the shell's script host defines besides the registered classes (see docs/lua-api.md).

        ---Called once after main.lua has run.
        function main() end

        ---Called when the application pauses (when missing, resume() is called instead).
        function pause() end

        ---Called when the application resumes.
        function resume() end

        ---Writes one information line to the shell log (shown while AppConst.IsLogger is set).
        ---@param ... any
        function print(...) end

        ---True for nil and for a destroyed engine object.
        ---@param obj any
        ---@return boolean
        function isnull(obj) end

        ---A frame event of the script host.
        ---@class FrameEvent
        ---@field name string
        local FrameEvent = {}

        ---Adds a handler, called as fn(self, ...) when self is given, else fn(...).
        ---@param fn function
        ---@param self? any
        function FrameEvent:Add(fn, self) end

        ---Removes the handler added with the same function and self; false when there was none.
        ---@param fn function
        ---@param self? any
        ---@return boolean
        function FrameEvent:Remove(fn, self) end

        ---How many handlers are added.
        ---@return integer
        function FrameEvent:Count() end

        ---Every frame step: handlers get (deltaTime, unscaledDeltaTime).
        ---@type FrameEvent
        UpdateBeat = {}

        ---Every late frame step: handlers get no arguments.
        ---@type FrameEvent
        LateUpdateBeat = {}

        ---Every fixed step: handlers get (fixedDeltaTime).
        ---@type FrameEvent
        FixedUpdateBeat = {}

        """;

    private const string LuaRc = """
        {
          "$schema": "https://raw.githubusercontent.com/LuaLS/vscode-lua/master/setting/schema.json",
          "runtime.version": "Lua 5.4",
          "runtime.path": ["lua/?.lua", "lua/?/init.lua"],
          "workspace.library": ["library"],
          "workspace.checkThirdParty": false,
          "diagnostics.globals": ["main", "pause", "resume", "Update", "LateUpdate", "FixedUpdate"]
        }

        """;

    private const string HostMarkdown = """
        ## The script host

        **Entry script.** At start-up the shell runs "main.lua" and then its global `main()`. When the
        application pauses it calls the global `pause()`; when it resumes, or when it pauses and the
        scripts have no `pause`, it calls `resume()`. A missing function is logged once and skipped.
        After a restart (`GameManager.ExitGame`) a new state starts the scripts again from "main.lua".

        **Modules.** `require "logic.login"` reads `logic/login` from the script bundles of the
        process's word size (`Lua64/...` on a 64-bit process, `Lua32/...` on a 32-bit one). Modules
        under `database` are single data files (`database.item` is `lua64_database_item.lua.bytes`).
        A module that is not found gives Lua's usual "module '...' not found" error.

        **Frame events.** Every frame the looper raises three events:

        | Event | Global function called first | Handler arguments |
        |---|---|---|
        | `UpdateBeat` | `Update` | `deltaTime, unscaledDeltaTime` |
        | `LateUpdateBeat` | `LateUpdate` | none |
        | `FixedUpdateBeat` | `FixedUpdate` (each fixed step) | `fixedDeltaTime` |

        `UpdateBeat:Add(fn [, self])` adds a handler (called as `fn(self, ...)` when `self` is given),
        `UpdateBeat:Remove(fn [, self])` removes it, `UpdateBeat:Count()` counts them. A failing handler
        does not stop the others; the failures of a frame are logged together with their tracebacks.

        **Logging.** `print(...)` writes one information line to the shell log (shown while
        `AppConst.IsLogger` is set); `Util.Log`, `Util.LogWarning` and `Util.LogError` are the same
        lines by level.

        **Engine objects.** A destroyed node or component is `nil` when the shell hands it to a script;
        one a script still holds satisfies `isnull(obj)` and compares equal to no object. Components are
        found and added by type: `node:AddComponent(LuaHelper.GetType("Image"))`,
        `node:GetComponent("Image")`. Methods take `obj:Method(...)`, members `obj.Member`.

        **Callbacks.** Members typed `function` take a Lua function: script function references
        (`listener.onClick = function(node, data, event) end`) and .NET delegates alike. A UI control's
        event takes listeners: `button.OnClick:AddListener(function() end)`,
        `toggle.OnValueChanged:AddListener(function(isOn) end)`; `RemoveAllListeners()` drops them
        (`RemoveListener` with a Lua function matches none of those added, since each pass makes a new
        delegate).

        **Libraries.** Lua 5.4's standard libraries and, built in, `struct` (global and module),
        `cjson`, `cjson.safe`, `pb` (below) and `sproto.core` (modules). From Debian's packages
        lua-lpeg and lua-socket: `lpeg` (global and module) with `re`, and `socket.core` and
        `mime.core` with their Lua modules `socket`, `mime`, `ltn12`, `socket.url`, `socket.http`, ...;
        without the package, one warning at start names it and `require` of its modules says which
        package to install (docs/lua-binding.md, "Libraries").

        **pb** (`local pb = require "pb"`): protobuf messages as tables, by the types of compiled
        descriptor sets (`pb.load`), with `pb.encode(type, table)`, `pb.decode(type, bytes)`, type
        queries, defaults, hooks and options, and the modules `pb.buffer`, `pb.slice`, `pb.conv`,
        `pb.io` and `pb.unsafe`. The whole API is in docs/pb.md.

        **Value types** are plain tables, listed at the end with what their missing fields read as
        (0 unless the list says otherwise). A value read from an object is a copy: change it, then
        assign it back (`local c = image.Color; c.a = 0.5; image.Color = c`).

        **Regenerating this file** and the language server stubs in game/library: run
        `KILN_WRITE_LUA_API=1 dotnet test tests/Kiln.Shell.Tests --filter LuaApiDocsTests`. The same
        test fails while the committed files differ from the registry.


        """;
}
