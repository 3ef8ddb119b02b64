using Kiln.Lua.Binding;

namespace Kiln.Lua.Tests;

/// <summary>A state with a temporary script folder and a captured log, for one test.</summary>
internal sealed class LuaTestState : IDisposable
{
    public LuaTestState(LuaTypeRegistry? registry = null, LuaScriptReader? reader = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "kiln-lua-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Reader = reader ?? new LuaScriptReader();
        Reader.AddSearchPath(Folder);
        State = new LuaState(Reader, registry, (level, line) => Log.Add((level, line)));
    }

    public string Folder { get; }

    public LuaScriptReader Reader { get; }

    public LuaState State { get; }

    public List<(LuaLogLevel Level, string Line)> Log { get; } = [];

    /// <summary>Writes a script file into the search folder.</summary>
    public void Write(string relativePath, string source)
    {
        var path = Path.Combine(Folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, source);
    }

    /// <summary>Runs a chunk and returns the global "result" converted to T.</summary>
    public T? Eval<T>(string source)
    {
        State.DoString(source, "=test");
        return State.GetGlobal<T>("result");
    }

    public void Dispose()
    {
        State.Close();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
