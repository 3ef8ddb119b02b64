using System.Reflection;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.Rendering;
using Kiln.Engine.Scenes;
using Kiln.Engine.Services;
using Kiln.Lua.Binding;
using Kiln.Shell.App;
using Kiln.Shell.Net;
using Kiln.Shell.Resources;
using Kiln.Shell.Scene;
using Kiln.Shell.UI;
using EngineResources = Kiln.Engine.Scenes.Resources;

namespace Kiln.Shell.Script;

/// <summary>
/// The classes that scripts see, bound into every script state that <see cref="LuaManager"/>
/// creates. Adding a class is one line in <see cref="AddShell"/> or <see cref="AddEngine"/>
/// (or, for the UI toolkit, in the UI part of this class).
/// </summary>
/// <remarks>
/// <para>A shell class lists the members scripts may reach (<see cref="Only"/>); the members it
/// inherits from <see cref="Component"/> and <see cref="EngineObject"/> (its node, transform, name,
/// enabled switch, component look-ups) come with it. Engine classes are bound with every public
/// member. Destroyed engine objects are nil for scripts.</para>
/// <para>The registry is built once, on first use, on the main thread; every state shares it.</para>
/// </remarks>
public static partial class LuaRegistration
{
    private static readonly Lazy<LuaTypeRegistry> Shared = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The registry every script state is bound from.</summary>
    public static LuaTypeRegistry Registry => Shared.Value;

    /// <summary>A new registry holding every script-facing class, the value types and the null test for destroyed objects.</summary>
    public static LuaTypeRegistry Create()
    {
        var r = new LuaTypeRegistry { IsNullObject = static o => o is EngineObject e && EngineObject.IsNull(e) };
        LuaValueTypes.AddTo(r);
        AddShell(r);
        AddEngine(r);
        AddUI(r);
        AddScene(r);
        AddAnim(r);
        AddNet(r);
        AddLists(r);
        AddMedia(r);
        AddPlatform(r);
        return r;
    }

    /// <summary>The registered class whose script name is <paramref name="name"/>, or null.</summary>
    public static Type? FindType(string name)
    {
        foreach (var type in Registry.Types)
        {
            if (LuaName(type) == name) return type;
        }

        return null;
    }

    /// <summary>The global name a registered class has for scripts.</summary>
    public static string LuaName(Type type) => GenericNames.TryGetValue(type, out var name) ? name : type.Name;

    private static void AddShell(LuaTypeRegistry r)
    {
        r.Add<AppConst>(Only(constructible: true, "ABZipPath", "AppBuild", "AppChannel", "AppID", "AppVersion", "AssetBundleURI", "AssetsPath",
            "CachePath", "ConfigPath", "ConfigURI", "CultureInfo", "DataPath", "DataURI", "FontName", "Is32Bit", "IsDebug", "IsLogger",
            "IsMultiLanguage", "IsShowSplash", "IsVerify", "KEY", "OS", "SettingPath", "VerionName", "XVersionName"));
        r.Add<AppFacade>(Only(false, "Startup", "Instance", "MainObject"));
        r.Add<AssetManager>(Only(false, "AddAssetFlag", "GetAssetBundle", "GetAssetBundleName", "Initialize", "LoadAll", "LoadAsset",
            "LoadAssetBundle", "LoadAssetBundleByName", "LoadAssetByName", "LoadAudioClip", "LoadMaterial", "LoadSprite", "LoadSprites",
            "LoadText", "LoadTexture", "LoadUncachedAsset", "UnloadAllAssetBundle", "UnloadAsset", "UnloadAssetBundle", "UnloadUnusedAssets"));
        r.Add<AudioManager>(Only(false, "BackMusic", "PauseMusic", "PlayLoopSound", "PlayMusic", "PlayMusicSet", "PlaySound", "StopLoopSound",
            "StopMusic", "CLICK_SOUND", "MEnable", "SEnable"));
        r.Add<Config>(Only(constructible: true, "Get", "Set"));
        r.Add<GameManager>(Only(false, "ExitGame", "RepairGame"));
        r.Add<LayerManager>(Only(false, "Adjust", "Initialize", "Native", "ScreenScale", "ScreenSize", "UIBackground", "UIEffect", "UIModule",
            "UIPopup", "UIRoot", "UIWindow"));
        r.Add(typeof(LuaHelper), Only(false, "GetAssetManager", "GetAudioManager", "GetGameManager", "GetLangManager", "GetLayerManager", "GetNetManager", "GetType"));
        r.Add<LuaListener>(Only(false, "Get", "OnPointerClick", "data", "onClick", "onDestroy", "onStart"));
        r.Add<LuaManager>(Only(false, "GetFunction", "Initialize", "Restart"));
        r.Add<Manager>(Only(false, "Initialize"));
        r.Add<ThreadManager>(Only(false, "AddEvent"));
        r.Add<UIContentSize>(Only(false, "AddRect", "Caculate", "Resetting", "childRect", "elideFirst", "elideWidth", "firstHight",
            "heigthOffset", "targetRect", "widthOffset"));
        r.Add<UIDelayCall>(Only(false, "Get", "data", "delayTime", "onFinish"));
        r.Add<UIDropdown>(Only(false, "AddEvent", "AddOption", "Clear", "Refresh", "RemoveOption", "ShowDropItem"));
        r.Add<UIFollower>(Only(false, "follow", "offset"));
        r.Add<Util>(Only(constructible: true, "AddChild", "CallLuaFunction", "CheckString", "Child", "ClearChild", "ClearMemory", "CopyText",
            "CreateFolder", "Find", "Float", "GetFileSize", "GetFileText", "GetTime", "GetTimestamp", "HEX", "Int", "Log", "LogError", "LogFile",
            "LogUI", "LogWarning", "Long", "MD5", "MD5File", "Peer", "PlayDragonBones", "PlayMovie", "Random", "RandomInt", "RandomString",
            "RemoveDragonBones", "ReplaceString", "SHA1", "ScreenPointToLocal", "ScreenPointToLocalPoint", "ScreenPointToWorld",
            "StopDragonBones", "StrInsert", "IsWifi", "NetAvailable"));
    }

    private static void AddEngine(LuaTypeRegistry r)
    {
        r.Add<EngineObject>();
        r.Add<Node>(new LuaTypeOptions { Constructible = true, MemberFilter = static m => m.Name != nameof(Node.World) });
        r.Add<Component>();
        r.Add<Transform>();
        r.Add(typeof(Time));
        r.Add(typeof(Screen));
        r.Add(typeof(Application), new LuaTypeOptions { MemberFilter = static m => m.Name != nameof(Application.DefaultDataDirectory) });
        r.Add(typeof(Preferences), new LuaTypeOptions { MemberFilter = static m => m.Name is not (nameof(Preferences.Store) or nameof(Preferences.Reset)) });
        r.Add(typeof(EngineResources), new LuaTypeOptions { MemberFilter = static m => m.Name is nameof(EngineResources.Load) });
        r.Add(typeof(SceneManager));
        r.Add<Color>();
        r.Add<Asset>();
        r.Add<AssetBundle>();
        r.Add<TextAsset>();
        r.Add<Texture>(new LuaTypeOptions { MemberFilter = static m => m.Name is not (nameof(Texture.GetHandle) or nameof(Texture.Pixels)) });
        r.Add<Sprite>();
        r.Add<Material>();
        r.Add<AudioClip>(new LuaTypeOptions { MemberFilter = static m => m.Name != nameof(AudioClip.EncodedBytes) });
        r.Add<NodeTemplate>(new LuaTypeOptions { MemberFilter = static m => m.Name is nameof(NodeTemplate.Instantiate) or nameof(NodeTemplate.SourceName) });
        r.Add<KeyCode>();
        r.Add<PointerButton>();
        r.Add<BaseEventData>();
        r.Add<PointerEventData>();
        r.Add<EventSystem>(new LuaTypeOptions { MemberFilter = static m => m.Name is not (nameof(EventSystem.InputOverride) or nameof(EventSystem.Input)) });
    }

    /// <summary>
    /// Options that keep only the named members of a shell class, plus what it inherits from the
    /// engine's <see cref="Component"/> and <see cref="EngineObject"/>. Every name must be a member the
    /// class has: list a member once it exists, and a misspelt one fails the registration.
    /// </summary>
    private static LuaTypeOptions Only(bool constructible, params string[] members)
    {
        var names = new HashSet<string>(members, StringComparer.Ordinal);
        return new LuaTypeOptions
        {
            Constructible = constructible,
            MemberFilter = m => names.Contains(m.Name) || IsEngineBase(m.DeclaringType) || m is ConstructorInfo,
            RequiredMembers = names,
        };
    }

    private static bool IsEngineBase(Type? declaring) => declaring == typeof(Component) || declaring == typeof(EngineObject);
}
