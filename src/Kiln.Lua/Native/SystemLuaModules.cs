using System.Runtime.InteropServices;

namespace Kiln.Lua.Native;

/// <summary>
/// Finds and loads the C modules of the system's Lua 5.4 packages (LPeg, LuaSocket) for this
/// process's Lua library. Those modules are built without a link to any Lua library: they take the
/// Lua functions from the symbols already global in the process, so the Lua library that KeraLua
/// loaded is made global once, before the first module is opened.
/// </summary>
/// <remarks>Linux only (dlopen); elsewhere every module reports itself missing.</remarks>
internal static unsafe class SystemLuaModules
{
    /// <summary>Environment variable with the folders (":"-separated) searched for C modules instead of
    /// the system's.</summary>
    public const string NativePathVariable = "KILN_LUA_CPATH";

    /// <summary>Environment variable with the folders searched for the packages' Lua files instead of the system's.</summary>
    public const string SourcePathVariable = "KILN_LUA_PATH";

    private const int RTLD_NOW = 0x2;
    private const int RTLD_GLOBAL = 0x100;
    private const int RTLD_NOLOAD = 0x4;

    private static readonly object Gate = new();
    private static bool? _luaGlobal;
    private static readonly Dictionary<string, IntPtr> Opened = new(StringComparer.Ordinal);

    /// <summary>One C module: its name for <c>require</c>, its file under a module folder, its open function
    /// and the Debian package that ships it.</summary>
    public sealed record Module(string Name, string File, string OpenFunction, string Package);

    public static readonly Module Lpeg = new("lpeg", "lpeg.so", "luaopen_lpeg", "lua-lpeg");
    public static readonly Module SocketCore = new("socket.core", "socket/core.so", "luaopen_socket_core", "lua-socket");
    public static readonly Module MimeCore = new("mime.core", "mime/core.so", "luaopen_mime_core", "lua-socket");

    /// <summary>The Lua files of the same packages that scripts may load by name (and no other system file).</summary>
    public static readonly IReadOnlyDictionary<string, string> SourceModules = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["re"] = "lua-lpeg",
        ["socket"] = "lua-socket",
        ["mime"] = "lua-socket",
        ["ltn12"] = "lua-socket",
        ["socket.url"] = "lua-socket",
        ["socket.http"] = "lua-socket",
        ["socket.headers"] = "lua-socket",
        ["socket.tp"] = "lua-socket",
        ["socket.ftp"] = "lua-socket",
        ["socket.smtp"] = "lua-socket",
        ["socket.mbox"] = "lua-socket",
    };

    /// <summary>Folders searched for C modules, in order.</summary>
    public static IEnumerable<string> NativeFolders()
    {
        var set = Extra(NativePathVariable).ToList();
        if (set.Count > 0)
        {
            foreach (var dir in set) yield return dir;
            yield break;
        }
        var triplet = Triplet();
        if (triplet is not null) yield return $"/usr/lib/{triplet}/lua/5.4";
        yield return "/usr/local/lib/lua/5.4";
        yield return "/usr/lib/lua/5.4";
    }

    /// <summary>Folders searched for the packages' Lua files, in order.</summary>
    public static IEnumerable<string> SourceFolders()
    {
        var set = Extra(SourcePathVariable).ToList();
        if (set.Count > 0)
        {
            foreach (var dir in set) yield return dir;
            yield break;
        }
        yield return "/usr/local/share/lua/5.4";
        yield return "/usr/share/lua/5.4";
    }

    /// <summary>
    /// The open function of <paramref name="module"/>, or zero with <paramref name="problem"/> telling why
    /// (the file is missing, or the library cannot be opened). The library stays loaded for the process.
    /// </summary>
    public static IntPtr FindOpenFunction(Module module, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux())
        {
            problem = "system Lua modules are loaded on Linux only";
            return IntPtr.Zero;
        }

        lock (Gate)
        {
            if (!MakeLuaGlobal(out problem)) return IntPtr.Zero;
            var path = NativeFolders().Select(d => Path.Combine(d, module.File)).FirstOrDefault(File.Exists);
            if (path is null)
            {
                problem = "no " + module.File + " in " + string.Join(", ", NativeFolders());
                return IntPtr.Zero;
            }

            if (!Opened.TryGetValue(path, out var handle))
            {
                handle = Dlopen(path, RTLD_NOW);
                if (handle == IntPtr.Zero)
                {
                    problem = "cannot open " + path + ": " + DlError();
                    return IntPtr.Zero;
                }

                Opened[path] = handle;
            }

            var fn = Dlsym(handle, module.OpenFunction);
            if (fn == IntPtr.Zero) problem = module.File + " has no " + module.OpenFunction;
            return fn;
        }
    }

    /// <summary>The path of a package Lua file for <paramref name="name"/> ("socket.url"), or null.</summary>
    public static string? FindSource(string name)
    {
        if (!SourceModules.ContainsKey(name)) return null;
        var relative = name.Replace('.', '/') + ".lua";
        return SourceFolders().Select(d => Path.Combine(d, relative)).FirstOrDefault(File.Exists);
    }

    private static bool MakeLuaGlobal(out string problem)
    {
        problem = "";
        if (_luaGlobal is bool known)
        {
            if (!known) problem = "the Lua library could not be made visible to modules";
            return known;
        }

        _luaGlobal = false;
        try
        {
            var lib = NativeLibrary.Load("lua54", typeof(KeraLua.Lua).Assembly, null);
            var symbol = NativeLibrary.GetExport(lib, "lua_newstate");
            DlInfo info;
            if (Dladdr(symbol, &info) == 0 || info.dli_fname == IntPtr.Zero)
            {
                problem = "the Lua library's file was not found";
                return false;
            }

            var path = Marshal.PtrToStringUTF8(info.dli_fname)!;
            // Promotes the loaded library to the global namespace; it is not loaded a second time.
            if (Dlopen(path, RTLD_NOW | RTLD_GLOBAL | RTLD_NOLOAD) == IntPtr.Zero)
            {
                problem = "cannot make " + path + " global: " + DlError();
                return false;
            }

            _luaGlobal = true;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = ex.Message;
            return false;
        }
    }

    private static IEnumerable<string> Extra(string variable) =>
        (Environment.GetEnvironmentVariable(variable) ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static string? Triplet() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => "x86_64-linux-gnu",
        Architecture.Arm64 => "aarch64-linux-gnu",
        Architecture.Arm => "arm-linux-gnueabihf",
        Architecture.X86 => "i386-linux-gnu",
        _ => null,
    };

    private static string DlError()
    {
        var p = DlErrorNative();
        return p == IntPtr.Zero ? "unknown error" : Marshal.PtrToStringUTF8(p) ?? "unknown error";
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr dli_fname;
        public IntPtr dli_fbase;
        public IntPtr dli_sname;
        public IntPtr dli_saddr;
    }

    [DllImport("libc.so.6", EntryPoint = "dlopen", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr Dlopen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc.so.6", EntryPoint = "dlsym")]
    private static extern IntPtr Dlsym(IntPtr handle, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libc.so.6", EntryPoint = "dlerror")]
    private static extern IntPtr DlErrorNative();

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    private static extern int Dladdr(IntPtr address, DlInfo* info);
}
