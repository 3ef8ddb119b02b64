using Kiln.Shell.App;
using Kiln.Shell.Net;
using Kiln.Shell.Resources;
using Kiln.Shell.Scene;

namespace Kiln.Shell.Script;

/// <summary>Manager access for scripts: each getter is the facade's manager of that kind, or null when it was never added. Main thread.</summary>
public static class LuaHelper
{
    /// <summary>The facade's <see cref="AssetManager"/>, or null.</summary>
    public static AssetManager? GetAssetManager() => AppFacade.Instance.GetManager<AssetManager>();

    /// <summary>The facade's <see cref="AudioManager"/>, or null.</summary>
    public static AudioManager? GetAudioManager() => AppFacade.Instance.GetManager<AudioManager>();

    /// <summary>The facade's <see cref="GameManager"/>, or null.</summary>
    public static GameManager? GetGameManager() => AppFacade.Instance.GetManager<GameManager>();

    /// <summary>The facade's <see cref="LangManager"/>, or null.</summary>
    public static LangManager? GetLangManager() => AppFacade.Instance.GetManager<LangManager>();

    /// <summary>The facade's <see cref="LayerManager"/>, or null.</summary>
    public static LayerManager? GetLayerManager() => AppFacade.Instance.GetManager<LayerManager>();

    /// <summary>The facade's <see cref="NetworkManager"/>, or null.</summary>
    public static NetworkManager? GetNetManager() => AppFacade.Instance.GetManager<NetworkManager>();

    /// <summary>
    /// The type a script names: first a class registered for scripts, by its script name
    /// ("Image", "LuaListener"); then a full .NET name ("Kiln.Engine.UI.Image", "System.String");
    /// then the simple name of a public type of the engine or the shell. Null when the name names no
    /// type (and for null or empty names). The result can be passed where a member takes a type,
    /// such as <c>node:AddComponent(LuaHelper.GetType("LuaListener"))</c>.
    /// </summary>
    public static Type? GetType(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (LuaRegistration.FindType(name) is { } registered) return registered;
        if (Type.GetType(name, throwOnError: false) is { } system) return system;
        foreach (var assembly in SearchedAssemblies)
        {
            if (assembly.GetType(name, throwOnError: false) is { } full) return full;
        }

        foreach (var assembly in SearchedAssemblies)
        {
            foreach (var type in assembly.GetExportedTypes())
            {
                if (type.Name == name) return type;
            }
        }

        return null;
    }

    private static readonly System.Reflection.Assembly[] SearchedAssemblies =
        [typeof(LuaHelper).Assembly, typeof(Kiln.Engine.Core.Node).Assembly];
}
