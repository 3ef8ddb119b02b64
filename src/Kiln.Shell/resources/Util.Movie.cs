using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Lua;
using Kiln.Shell.App;

namespace Kiln.Shell.Resources;

public partial class Util
{
    /// <summary>
    /// Plays a movie full screen on black, over everything, until it ends or the player clicks or touches
    /// the screen. <paramref name="name"/> is a file of the packaged "movies" folder (or, failing that, of the
    /// cache directory); names that climb out of those folders are refused. A missing file, or a machine
    /// without ffmpeg, logs one line and ends at once. The game goes on underneath.
    /// </summary>
    public static void PlayMovie(string name) => PlayMovie(name, null);

    /// <summary>As <see cref="PlayMovie(string)"/>, then calls <paramref name="onFinish"/> once the movie has
    /// ended, was skipped or could not be played (the reference is released after the call).</summary>
    public static void PlayMovie(string name, LuaFunction? onFinish)
    {
        var path = MoviePath(name);
        var node = new Node("MovieScreen", typeof(Kiln.Engine.UI.RectTransform));
        var screen = node.AddComponent<MovieScreen>();
        screen.Play(path ?? "", onFinish, path is null ? $"Movie '{name}' is not a file name inside the movies folder; it is not played." : null);
    }

    /// <summary>The file a movie name stands for, or null when the name is empty or leaves its folder.</summary>
    internal static string? MoviePath(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var parts = name.Replace('\\', '/').Split('/');
        if (Path.IsPathRooted(name) || parts.Any(p => p is ".." or "") || name.IndexOfAny(Path.GetInvalidPathChars()) >= 0) return null;
        var packaged = Path.Combine(Application.PackagedAssetsPath, "movies", name);
        if (File.Exists(packaged)) return packaged;
        var cached = AppConst.CachePath + name;
        return File.Exists(cached) ? cached : packaged;
    }
}
