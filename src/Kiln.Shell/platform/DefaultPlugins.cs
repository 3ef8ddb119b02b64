using Kiln.Engine.Backend;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Platform;

/// <summary>
/// The native services of a desktop: a table of built-in handlers. "copyText" puts its first
/// argument (a text) on the system clipboard of the window backend and returns nothing;
/// "loadAsset" returns all bytes of the file at the path of its first argument, or nothing when
/// there is no such file.
/// </summary>
public class DefaultPlugins : INativePlugins
{
    private readonly IDesktopServices _desktop;

    /// <summary>Method name → handler (arguments in, one value or nothing out).</summary>
    public readonly Dictionary<string, Func<object?[], object?>> mDict = new(StringComparer.Ordinal);

    public DefaultPlugins(IDesktopServices desktop) => _desktop = desktop ?? throw new ArgumentNullException(nameof(desktop));

    /// <inheritdoc/>
    public void Initialize()
    {
        mDict.Clear();
        mDict["copyText"] = args =>
        {
            _desktop.SetClipboardText(Argument(args, "copyText") as string ?? "");
            return null;
        };
        mDict["loadAsset"] = args =>
        {
            var path = Argument(args, "loadAsset") as string;
            return path is not null && File.Exists(path) ? File.ReadAllBytes(path) : null;
        };
    }

    /// <inheritdoc/>
    public T? Call<T>(string method, params object?[] args) => Run(method, args) is T value ? value : default;

    /// <inheritdoc/>
    public void Call(string method, params object?[] args) => Run(method, args);

    private object? Run(string method, object?[]? args)
    {
        if (method is null || !mDict.TryGetValue(method, out var handler)) return null;
        try
        {
            return handler(args ?? []);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Util.Log("Call Native Failed: " + method + "\n" + ex.Message);
            return null;
        }
    }

    private static object? Argument(object?[] args, string method) =>
        args.Length > 0 ? args[0] : throw new ArgumentException($"'{method}' needs one argument.");
}
