namespace Kiln.Shell.Script;

/// <summary>
/// The script host's choices that are not product settings, one set per world
/// (<c>World.GetService&lt;ScriptOptions&gt;()</c>): the script manager reads them when it makes its state
/// and hands them to the reader. A test changes them for its own world only, so nothing needs a reset.
/// </summary>
public sealed class ScriptOptions
{
    /// <summary>The word-size prefix ("Lua32" or "Lua64") that the script reader uses; null (the default)
    /// takes the process's own. Lets a 64-bit process read the scripts as a 32-bit one would.</summary>
    public string? Prefix { get; set; }
}
