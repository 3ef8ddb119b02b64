namespace Kiln.Shell.Resources;

/// <summary>
/// How scripts are named for each word size, in one place for the content builder (which writes both sets), the
/// script loader (which asks for its own) and the version check and unpacking (which skip the other set). A
/// 32-bit process asks for "Lua32/…" and a 64-bit one for "Lua64/…"; their bundles and data files start with the
/// same prefix in lower case ("lua64_logic.ab", "lua64_database_item.lua.bytes"). "luaconfig.ab", the list of
/// script bundles, belongs to both.
/// </summary>
public static class ScriptNaming
{
    public const string Prefix32 = "Lua32";
    public const string Prefix64 = "Lua64";

    /// <summary>The bundle that lists the script bundles; fetched and unpacked for either word size.</summary>
    public const string LuaConfigBundle = "luaconfig.ab";

    /// <summary>Both prefixes, 32-bit first.</summary>
    public static IReadOnlyList<string> Prefixes { get; } = [Prefix32, Prefix64];

    /// <summary>The path prefix the script loader of a process of that word size asks for.</summary>
    public static string PrefixFor(bool is32Bit) => is32Bit ? Prefix32 : Prefix64;

    /// <summary>The start of the file names (bundles and data files) of that word size's scripts.</summary>
    public static string FilePrefixFor(bool is32Bit) => is32Bit ? "lua32" : "lua64";

    /// <summary>True for a file of the other word size's scripts, which that process never fetches nor unpacks.</summary>
    public static bool IsOtherWordSize(string fileName, bool is32Bit) =>
        fileName.StartsWith(FilePrefixFor(!is32Bit), StringComparison.Ordinal);

    /// <summary>The version check's filter: true when a listed file is skipped. Every name that starts with "lua"
    /// is a script file and is skipped unless it has this word size's prefix; "luaconfig.ab" always takes part.</summary>
    public static bool IsSkippedByVersionCheck(string fileName, bool is32Bit)
    {
        if (!fileName.StartsWith("lua", StringComparison.Ordinal) || fileName == LuaConfigBundle) return false;
        return !fileName.StartsWith(FilePrefixFor(is32Bit), StringComparison.Ordinal);
    }
}
