/*
 * Checks the script-facing surface from both sides: the C# registry is compared with a list of
 * class names, and short Lua chunks then use the registered types. The constructor builds a
 * manager over an empty main.lua and does not call Initialize, because the classes are available
 * as soon as the state exists. Each test runs its chunk with DoString, leaves results in globals
 * and reads them back in C#. The screen test also steps frames between chunk, input and
 * destruction, as UI and destruction need them.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Shell.Script;

namespace Kiln.Shell.Tests.Script;

/// <summary>What scripts can reach: the shell's classes with their listed members, and the engine types a screen needs.</summary>
public sealed class LuaRegistrationTests : IDisposable
{
    private readonly ScriptHost _h = new();
    private readonly LuaManager _lua;

    public LuaRegistrationTests()
    {
        _lua = _h.FromFiles(("main.lua", ""));
    }

    public void Dispose() => _h.Dispose();

    /// <summary>Every class of the script-facing table; those that the shell has must be registered.</summary>
    public static readonly string[] ScriptFacingClasses =
    [
        "AppConst", "AppFacade", "AssetManager", "AudioManager", "ByteBuffer", "CharacterAnimation", "CharacterData", "CharacterFollower",
        "Config", "DragListener", "GameManager", "LangManager", "LayerManager", "LuaHelper", "LuaListener", "LuaManager",
        "MainCharacterAnimation", "Manager", "NetworkManager", "PlayerCharacterAnimation", "PointerListener", "SDKAdapter",
        "SceneController", "ThreadManager", "TimerManager", "UICharacter", "UIContentSize", "UIDelayCall", "UIDropdown", "UIFogImage",
        "UIFollower", "UIHollowMask", "UIImageAnimation", "UIInfiniteScroller", "UILayout", "UIListener", "UIParticleAnimation",
        "UIScrapeImage", "UIScrollNumber", "UIScrollPage", "UIScrollRect", "UISpriteAnimation", "UISpriteRenderAnimation",
        "UIStreamImage", "UITextAnimation", "Util",
    ];

    [Fact]
    public void Every_script_facing_class_the_shell_has_is_registered()
    {
        // A lookup accepts the same short name in several namespaces, where a dictionary would
        // throw on the second one.
        var shellTypes = typeof(LuaManager).Assembly.GetExportedTypes().ToLookup(t => t.Name);
        var present = ScriptFacingClasses.Where(n => shellTypes.Contains(n)).ToList();
        var registered = LuaRegistration.Registry.Types.Select(t => t.Name).ToHashSet();

        // Names without a matching exported type are left out of present, so a listed class that
        // does not exist does not fail the test; an existing one that is not registered does.
        Assert.DoesNotContain(present, n => !registered.Contains(n));
        // These two guard against an empty or badly matched list, with which the check above would
        // pass without comparing anything.
        Assert.Contains("LuaListener", present);
        Assert.Contains("Util", present);
    }

    [Fact]
    public void A_shell_class_shows_its_listed_members_and_hides_the_rest()
    {
        // Reading a member that is not listed raises a Lua error and does not give nil, so each
        // read is wrapped in pcall and hidden needs both to fail. AppConst is called like a
        // function to construct an object.
        _lua.ScriptState!.DoString("""
            local ok1 = pcall(function() return AppConst.ResetToDefaults end)
            local ok2 = pcall(function() return Util.LogFileLimit end)
            hidden = not ok1 and not ok2
            shown = type(Util.MD5) == "function" and type(LuaManager) == "table" and AppConst.VerionName == "version.txt"
            md5 = Util.MD5("abc")
            local c = AppConst()
            made = c ~= nil
            """);

        Assert.True(_lua.ScriptState.GetGlobal<bool>("hidden"));
        Assert.True(_lua.ScriptState.GetGlobal<bool>("shown"));
        Assert.True(_lua.ScriptState.GetGlobal<bool>("made"));
        // This is the published MD5 digest of "abc", in lower-case hex.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", _lua.ScriptState.GetGlobal<string>("md5"));
    }

    [Fact]
    public void A_script_builds_a_screen_whose_button_calls_back_and_a_destroyed_node_becomes_nil()
    {
        // Plain Lua tables stand for vectors and colours, with field names in lower case. Colors
        // is read into a local, changed and assigned back as a whole, so the change passes through
        // the property setter.
        _lua.ScriptState!.DoString("""
            local T = LuaHelper.GetType
            clicks = 0
            root = Node.New("UIRoot", T("RectTransform"))
            root:AddComponent(T("Canvas"))
            root:AddComponent(T("GraphicRaycaster"))
            play = Node.New("Play", T("RectTransform"))
            play:SetParent(root)
            play.Transform.SizeDelta = { x = 300, y = 120 }
            local image = play:AddComponent(T("Image"))
            image.Color = { r = 1, g = 0.5, b = 0 }
            local button = play:AddComponent(T("Button"))
            button.OnClick:AddListener(function() clicks = clicks + 1 end)
            local tints = button.Colors
            tints.pressedColor = { r = 0, g = 0, b = 1 }
            button.Colors = tints
            local label = Node.New("Label", T("RectTransform"))
            label:SetParent(play)
            label:AddComponent(T("Text")).Value = "Play"
            size = play.Transform.SizeDelta
            colour = image.Color
            screen = Screen.Width .. "x" .. Screen.Height
            """);
        _h.Step();
        var input = _h.W.Headless.Input;
        // The middle of the window lies on the Play button, which is 300 by 120 and was not moved
        // from its place in the root.
        input.MoveTo(_h.W.Headless.Backend.Window.Width / 2f, _h.W.Headless.Backend.Window.Height / 2f);
        // Press and release are followed by a step each, so they reach the UI in separate frames
        // and make one click.
        input.Press();
        _h.Step();
        input.Release();
        _h.Step();

        var state = _lua.ScriptState;
        var play = state.GetGlobal<Node>("play")!;
        Assert.Equal(1, state.GetGlobal<int>("clicks"));
        // The script gave no alpha, and the colour arrives with alpha 1.
        Assert.Equal(new Color(1, 0.5f, 0, 1), play.GetComponent<Image>()!.Color);
        Assert.Equal("Play", play.Find("Label")!.GetComponent<Text>()!.Value);
        // Just the pressed colour differs from the default block, so the round trip through the
        // script kept the other fields.
        Assert.Equal(ColorBlock.Default with { PressedColor = new Color(0, 0, 1, 1) }, play.GetComponent<Button>()!.Colors);
        Assert.Equal(new Vector2(300, 120), state.GetGlobal<Vector2>("size"));
        // Read back from the image, the colour is a Lua table again, with its channels under short
        // keys such as g.
        Assert.Equal(0.5, state.GetTable("colour")!.Get<double>("g"));
        Assert.Equal($"{_h.W.Headless.Backend.Window.Width}x{_h.W.Headless.Backend.Window.Height}", state.GetGlobal<string>("screen"));

        // The node is gone after the next step. The script's variable play still holds its
        // reference, so isnull is what tells that the node behind it is destroyed; the root and
        // its Canvas must stay.
        EngineObject.Destroy(play);
        _h.Step();
        state.DoString("gone = isnull(play) and Util.Child(root, 'Play') == nil and root:GetComponent('Canvas') ~= nil");
        Assert.True(state.GetGlobal<bool>("gone"));
    }

    [Fact]
    public void Engine_facts_and_the_preferences_store_are_reachable()
    {
        // Moves the frame counter on before it is read, so the comparison is not made at its
        // starting value.
        _h.Step(2);
        _lua.ScriptState!.DoString("""
            Preferences.SetString("LANGUAGE", "ZH_CN")
            facts = {
              frame = Time.FrameCount,
              lang = Preferences.GetString("LANGUAGE"),
              fps = Application.TargetFrameRate,
              key = KeyCode.Escape,
              scene = SceneManager.ActiveSceneIndex,
            }
            """);

        var facts = _lua.ScriptState.GetTable("facts")!;
        // No frame passes between the chunk and this line, so both sides must read the same
        // number.
        Assert.Equal(Time.FrameCount, facts.Get<int>("frame"));
        // The script wrote this value and C# reads it, which shows that both use one store.
        Assert.Equal("ZH_CN", Kiln.Engine.Services.Preferences.GetString("LANGUAGE"));
        Assert.Equal("ZH_CN", facts.Get<string>("lang"));
        // The enum value is read back as its number.
        Assert.Equal((int)Kiln.Engine.Backend.KeyCode.Escape, facts.Get<int>("key"));
        Assert.Equal(Kiln.Engine.Services.Application.TargetFrameRate, facts.Get<int>("fps"));
    }
}
