using Kiln.Engine.Scenes;

namespace Kiln.Engine.Assets;

/// <summary>
/// Makes the built-in resources folder load images as textures (".png", ".jpg", ".jpeg"), sounds as
/// audio clips (".wav", ".ogg", ".mp3") and ".txt" / ".bytes" files as text assets. The client calls
/// <see cref="Register"/> once at start-up; calling it again does no harm.
/// </summary>
public static class AssetLoaders
{
    public static void Register()
    {
        foreach (var ext in new[] { ".png", ".jpg", ".jpeg" })
            Resources.RegisterLoader(ext, static (bytes, path) => TextureLoader.Decode(bytes, Path.GetFileNameWithoutExtension(path)));
        foreach (var ext in new[] { ".wav", ".ogg", ".mp3" })
            Resources.RegisterLoader(ext, static (bytes, path) => new AudioClip(bytes, Path.GetFileNameWithoutExtension(path)));
        foreach (var ext in new[] { ".txt", ".bytes" })
            Resources.RegisterLoader(ext, static (bytes, path) => new TextAsset(bytes, Path.GetFileNameWithoutExtension(path)));
    }
}
