using Kiln.Lua;

namespace Kiln.Shell.Script;

/// <summary>
/// Runs a game's Lua test files inside the running shell: each test file (under lua/tests/ of the
/// content folder, which the builder checks but does not ship) is loaded as the module "tests.name" and
/// returns a table whose functions named "test..." are the tests, run in the order they are written; the
/// game modules they require come from the script bundles as in the game. A test passes when it returns; an error
/// fails it, reported at the line of the test file where it happened. Main thread only, outside any
/// script call.
/// </summary>
public static class GameTestRunner
{
    /// <summary>The folder of the content's "lua/" that holds the test files.</summary>
    public const string TestFolder = "tests";

    /// <summary>One test's outcome; <see cref="Where"/> is "file:line" in the test file (or the module, when it would not load).</summary>
    public sealed record Result(string Module, string Test, bool Passed, string Where, string Message);

    private const string Runner = """
        local module, chunk, source = kiln_test_module, kiln_test_chunk, kiln_test_source
        local traceback, getinfo, format = debug.traceback, debug.getinfo, string.format
        local out = {}
        local function report(ok, module, test, where, message)
          message = tostring(message or ""):gsub("[\t\n]", " ")
          out[#out + 1] = table.concat({ ok and "PASS" or "FAIL", module, test, where, message }, "\t")
        end
        -- The first place in the traceback that lies in the test file: where the test itself went wrong.
        local function place(src, trace, fallback)
          local escaped = src:gsub("%p", "%%%0")
          local line = trace:match(escaped .. ":(%d+):")
          return line and format("%s:%s", src, line) or fallback
        end
        do
          local fn, err = load(source, "@" .. chunk)
          local ok, tests = false, err
          if fn then ok, tests = xpcall(fn, traceback, module) end
          if ok then package.loaded[module] = tests end
          if not ok then
            report(false, module, "(load)", module, tostring(tests):match("^[^\n]*"))
          elseif type(tests) ~= "table" then
            report(false, module, "(load)", module, "a test file returns a table of test functions, not a " .. type(tests))
          else
            local list = {}
            for name, fn in pairs(tests) do
              if type(name) == "string" and name:sub(1, 4) == "test" and type(fn) == "function" then
                local info = getinfo(fn, "S")
                list[#list + 1] = { name = name, fn = fn, line = info.linedefined, src = info.short_src }
              end
            end
            table.sort(list, function(a, b) if a.line ~= b.line then return a.line < b.line end return a.name < b.name end)
            for _, t in ipairs(list) do
              local passed, err = xpcall(t.fn, traceback)
              local trace = passed and "" or tostring(err)
              report(passed, module, t.name, passed and format("%s:%d", t.src, t.line) or place(t.src, trace, format("%s:%d", t.src, t.line)),
                passed and "" or trace:match("^[^\n]*"))
            end
          end
        end
        kiln_test_results = table.concat(out, "\n")
        """;

    /// <summary>One test file: its module name ("tests.title_test"), its name in tracebacks ("tests/title_test.lua") and its path.</summary>
    public sealed record TestFile(string Module, string Chunk, string Path);

    /// <summary>The test files of a content folder: every lua/tests/**.lua, in ordinal order.</summary>
    public static IReadOnlyList<TestFile> FindFiles(string contentDirectory)
    {
        var lua = System.IO.Path.Combine(contentDirectory, "lua");
        var dir = System.IO.Path.Combine(lua, TestFolder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*.lua", SearchOption.AllDirectories)
            .Select(f =>
            {
                var chunk = System.IO.Path.GetRelativePath(lua, f).Replace('\\', '/');
                return new TestFile(chunk[..^4].Replace('/', '.'), chunk, f);
            })
            .OrderBy(static f => f.Chunk, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Runs the tests of <paramref name="files"/> in <paramref name="state"/>; a file that cannot be read or loaded is one failure.</summary>
    public static IReadOnlyList<Result> Run(LuaState state, IEnumerable<TestFile> files)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(files);
        var results = new List<Result>();
        foreach (var file in files)
        {
            string source;
            try
            {
                source = File.ReadAllText(file.Path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                results.Add(new Result(file.Module, "(load)", false, file.Chunk, ex.Message));
                continue;
            }
            state.SetGlobal("kiln_test_module", file.Module);
            state.SetGlobal("kiln_test_chunk", file.Chunk);
            state.SetGlobal("kiln_test_source", source);
            state.DoString(Runner, "=[kiln tests]");
            var text = state.GetGlobal<string>("kiln_test_results") ?? "";
            foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var f = line.Split('\t');
                if (f.Length == 5) results.Add(new Result(f[1], f[2], f[0] == "PASS", f[3], f[4]));
            }
        }
        state.DoString("kiln_test_module, kiln_test_chunk, kiln_test_source, kiln_test_results = nil, nil, nil, nil", "=[kiln tests]");
        return results;
    }

    /// <summary>The lines a run prints: one per failure ("FAIL file:line: module test: message"), then "N passed, N failed".</summary>
    public static IReadOnlyList<string> Summary(IReadOnlyList<Result> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var lines = results.Where(r => !r.Passed)
            .Select(r => $"FAIL {r.Where}: {r.Module} {r.Test}: {(r.Message.StartsWith(r.Where + ": ", StringComparison.Ordinal) ? r.Message[(r.Where.Length + 2)..] : r.Message)}")
            .ToList();
        lines.Add($"{results.Count(r => r.Passed)} passed, {results.Count(r => !r.Passed)} failed");
        return lines;
    }
}
