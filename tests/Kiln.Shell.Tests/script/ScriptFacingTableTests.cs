/*
 * Compares the registry that scripts see with a table of permitted members, one line of text per
 * class. Rows parses the table, Classes turns its class names into test cases, and the theory
 * looks up its row again by name. The comparison runs in both directions: nothing registered on
 * the class may be missing from its row, and nothing in the row that the class really has may be
 * left unregistered. A separate test checks the guard in the registry itself, which rejects a
 * required name that matches no member.
 */
using Kiln.Engine.Core;
using Kiln.Lua.Binding;
using Kiln.Shell.Script;

namespace Kiln.Shell.Tests.Script;

/// <summary>
/// The registered shell classes against the script-facing table: for every class that is built and
/// registered, exactly the table's members (besides what every component inherits), the constructible
/// flag, and read-only / write-only where the table marks them. A member of the table that the class
/// does not have yet is left out of the comparison (it is listed once it is built); a class not built
/// yet is left out whole.
/// </summary>
public sealed class ScriptFacingTableTests
{
    // Class | constructible | members; "(read)" and "(write)" as marked in the table.
    private const string Table = """
        AppConst|yes|ABZipPath (read), AppBuild, AppChannel, AppID, AppVersion, AssetBundleURI (read), AssetsPath (read), CachePath (read), ConfigPath (read), ConfigURI, CultureInfo, DataPath (read), DataURI (read), FontName (read), Is32Bit (read), IsDebug, IsLogger, IsMultiLanguage, IsShowSplash, IsVerify, KEY (read), OS, SettingPath (read), VerionName (read), XVersionName (read)
        AppFacade|no|Startup, Instance (read), MainObject (read)
        AssetManager|no|AddAssetFlag, GetAssetBundle, GetAssetBundleName, Initialize, LoadAll, LoadAsset, LoadAssetBundle, LoadAssetBundleByName, LoadAssetByName, LoadAudioClip, LoadMaterial, LoadSprite, LoadSprites, LoadText, LoadTexture, LoadUncachedAsset, UnloadAllAssetBundle, UnloadAsset, UnloadAssetBundle, UnloadUnusedAssets
        AudioManager|no|BackMusic, PauseMusic, PlayLoopSound, PlayMusic, PlayMusicSet, PlaySound, StopLoopSound, StopMusic, CLICK_SOUND (read), MEnable, SEnable
        ByteBuffer|yes|Close, Flush, ReadBuffer, ReadByte, ReadBytes, ReadDouble, ReadFloat, ReadInt, ReadLong, ReadShort, ReadString, ToBytes, WriteBuffer, WriteByte, WriteBytes, WriteDouble, WriteFloat, WriteInt, WriteLong, WriteShort, WriteString
        CharacterAnimation|no|CalculateStatus, Fade, InitData, MoveTo, SetAlpha, SetStatus, Stop, Direction, IsMoving (read), Position, anim, character, onFinish, shadow, status
        CharacterData|no|GetSprites, hCount, sprites, vCount
        CharacterFollower|no|distance, leader, speed
        Config|yes|Get, Set
        DragListener|no|Get, OnBeginDrag, OnDrag, OnDrop, OnEndDrag, onBeginDrag, onDrag, onDrop, onEndDrag
        GameManager|no|ExitGame, RepairGame
        LangManager|no|Change, Currency, Current, Enabled, Font, Initialize, ENG (read), KR (read), TH (read), VN (read), ZH_CN (read), ZH_HK (read)
        LayerManager|no|Adjust, Initialize, Native (read), ScreenScale (read), ScreenSize (read), UIBackground (read), UIEffect (read), UIModule (read), UIPopup (read), UIRoot (read), UIWindow (read)
        LuaHelper|no|GetAssetManager, GetAudioManager, GetGameManager, GetLangManager, GetLayerManager, GetNetManager, GetType
        LuaListener|no|Get, OnPointerClick, data, onClick, onDestroy, onStart
        LuaManager|no|GetFunction, Initialize, Restart
        MainCharacterAnimation|no|MoveDirect, MoveTo, Stop, StopDirect, Position, Tick, onEnterTrigger, onExitTrigger, onNextStep, onStopStep, onUpdate, onVerify
        Manager|no|Initialize
        NetworkManager|no|AddEvent, Connect, Disconnect, Initialize, IsConnected, SendMessage
        PlayerCharacterAnimation|no|MovePath
        PointerListener|no|Get, OnPointerDown, OnPointerUp, PointerDown, PointerUp, data
        SDKAdapter|no|Bind, CopyText, GetDeviceID, GetInstance, Login, Logout, Order, Purchase, Report, Upload, Verify, onCallbackFaild, onCallbackSuccess, onExit, onExitSuccess, onFailed, onInitFailed, onInitSuccess, onLoginFailed, onLoginSuccess, onLogoutSuccess, onPayCancel, onPayFailed, onPaySuccess, onPrivaceAgree, onPrivaceRefuse, onSucceed, onSwitchAccountSuccess
        SceneController|no|AddChr, BlockCell, CheckBlock, FindPath, FindPathOther, FindPathRaw, MoveDirect, MovePath, MoveTo, RemoveChr, SetCameraFollow, SetCameraSize, SetCellCost, SortingChr, StopDirect, UnblockCell, UnblockCell2, SortingTime, block, mainCharacter, onClickScene, onReady, size, speed
        ThreadManager|no|AddEvent
        TimerManager|no|AddTimerEvent, RemoveTimerEvent, ResumeTimerEvent, StartTimer, StopTimer, StopTimerEvent, Interval
        UICharacter|no|CalculateStatus, InitData, MoveTo, SetStatus, Stop, Direction, IsMoving (read), anim, character, onFinish, status
        UIContentSize|no|AddRect, Caculate, Resetting, childRect, elideFirst, elideWidth, firstHight, heigthOffset, targetRect, widthOffset
        UIDelayCall|no|Get, data, delayTime, onFinish
        UIDropdown|no|AddEvent, AddOption, Clear, Refresh, RemoveOption, ShowDropItem
        UIFogImage|no|GetPixelAlpha, GetPixels, Init, SetPixel, SetPixels, alpha, radius
        UIFollower|no|follow, offset
        UIHollowMask|no|Play, Set
        UIImageAnimation|no|Play, RebuildAll, RebuildData, RebuildRect, RebuildTexture, Stop, dir, fps, hCount, isPlay, onComplete, texture, times, vCount
        UIInfiniteScroller|no|Play, Stop, speed
        UILayout|no|Clear, InvalidateBounds, InvalidateData, InvalidateRender, Rebuild, Refresh, SetDataCount, DataCount, ItemRenderer, onCreate, onUpdate, padding
        UIListener|no|Get, data, onChange, onSubmit
        UIParticleAnimation|no|Play, SetScale, duration, isLoop, onComplete
        UIScrapeImage|no|OnPointerDown, OnPointerUp, Reset, onFinish, onStart, padding, percent, radius
        UIScrollNumber|no|Clear, Play, count, ease, time
        UIScrollPage|no|MoveToPage, OnBeginDrag, OnEndDrag, currentPage, isAbsolute, nextPageThreshold, offset, onBegin, onEnd, onFinish, springStrength
        UIScrollRect|no|SetPosition
        UISpriteAnimation|no|Play, RebuildAll, RebuildData, RebuildSprite, SetSprites, Stop, Length (read), fps, isDestroyOnFinish, isLoop, isPlay, isSnap, onComplete, sprites
        UISpriteRenderAnimation|no|Play, RebuildAll, RebuildData, RebuildSprite, SetSprites, Stop, Alpha (write), Renderer (read), fps, isDestroyOnFinish, isLoop, isPlay, isSnap, onComplete, sprites
        UIStreamImage|no|LoadStream, LoadURL, path
        UITextAnimation|no|count, time
        Util|yes|AddChild, CallLuaFunction, CheckString, Child, ClearChild, ClearMemory, CopyText, CreateFolder, Find, Float, GetFileSize, GetFileText, GetTime, GetTimestamp, HEX, Int, Log, LogError, LogFile, LogUI, LogWarning, Long, MD5, MD5File, Peer, PlayDragonBones, PlayMovie, Random, RandomInt, RandomString, RemoveDragonBones, ReplaceString, SHA1, ScreenPointToLocal, ScreenPointToLocalPoint, ScreenPointToWorld, StopDragonBones, StrInsert, IsWifi (read), NetAvailable (read)
        """;

    /// <summary>
    /// Members maps a name to "read", "write" or an empty string for a member without a mark. Class
    /// must be unique in the table, as the theory fetches its row with Single.
    /// </summary>
    private sealed record Row(string Class, bool Constructible, Dictionary<string, string> Members);

    /// <summary>
    /// Parses the table anew on each call. The line "AppFacade|no|Startup, Instance (read),
    /// MainObject (read)" gives a row that is not constructible, with Startup mapped to an empty
    /// string and the other two to "read".
    /// </summary>
    private static IEnumerable<Row> Rows() =>
        Table.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(line =>
        {
            // Index 0 is the class, 1 the constructible flag and 2 the member list. A line with
            // fewer than three parts would throw here.
            var f = line.Split('|');
            // The key is the text before the first space, which drops the mark. Keys are compared
            // by case, because a row can hold both OnDrag and onDrag, as DragListener does. A name
            // repeated within a row throws.
            var members = f[2].Split(',', StringSplitOptions.TrimEntries).ToDictionary(
                m => m.Split(' ')[0], m => m.EndsWith("(read)", StringComparison.Ordinal) ? "read" : m.EndsWith("(write)", StringComparison.Ordinal) ? "write" : "", StringComparer.Ordinal);
            // The flag is true for exactly "yes"; any other text counts as not constructible.
            return new Row(f[0], f[1] == "yes", members);
        });

    /// <summary>
    /// Passes just the class name to each case, so a failing case is named after its class and a
    /// new table line gets its test without further code.
    /// </summary>
    public static TheoryData<string> Classes => new(Rows().Select(r => r.Class));

    // What a class gets from a registered base (the engine's component and object, a shell base class)
    // is that base's, compared on its own row.
    private static bool Inherited(Type type, LuaMemberDescription m) =>
        m.DeclaringType is { } d && d != type && (d == typeof(object) || (type.IsSubclassOf(d) && LuaRegistration.Registry.Contains(d)));

    [Theory]
    [MemberData(nameof(Classes))]
    public void A_built_class_is_registered_with_exactly_the_members_of_the_table(string name)
    {
        var row = Rows().Single(r => r.Class == name);
        // Null when no registered type has this name. The case then passes without comparing
        // anything, so a green result alone does not show that the class is registered.
        var type = LuaRegistration.FindType(name);
        if (type is null) return; // not built yet
        var all = LuaRegistration.Registry.Members(type)!;
        // Members from a registered base are taken out here, because they belong to the base's own
        // row and would otherwise count as extras on this class.
        var registered = all.Where(m => !Inherited(type, m)).ToList();
        // Built from all members, inherited ones included, so that a listed name which a
        // registered base supplies still counts as registered.
        var names = all.Select(m => m.Name).ToHashSet(StringComparer.Ordinal);

        // First direction: a registered member that the row does not list fails. Comparing with an
        // empty sequence makes the failure message show the surplus names, in sorted order.
        Assert.Empty(registered.Select(m => m.Name).Where(n => !row.Members.ContainsKey(n)).Order());
        // A member the class has must be listed; one it lacks is not built yet.
        var built = row.Members.Keys.Where(n => type.GetMember(n, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.FlattenHierarchy).Length > 0);
        // Second direction: reflection decides what the class has, taking public instance and
        // static members, with FlattenHierarchy adding the public statics of its base classes. A
        // listed name found that way but absent from the registry fails; one that reflection does
        // not find is passed over.
        Assert.Empty(built.Where(n => !names.Contains(n)).Order());
        Assert.Equal(row.Constructible, LuaRegistration.Registry.IsConstructible(type));
        // Methods have no access mark to check. The ContainsKey test is needed because all still
        // holds inherited members that this row need not list, and the lookup in the switch would
        // throw for those.
        foreach (var m in all.Where(m => !m.IsMethod && row.Members.ContainsKey(m.Name)))
        {
            // A member without a mark has an empty string and matches no case, so its access is
            // not checked.
            switch (row.Members[m.Name])
            {
                case "read":
                    // The mark forbids the other direction: "read" means that scripts cannot write
                    // the member. For example, a writable IsMoving on CharacterAnimation would
                    // fail here.
                    Assert.False(m.CanWrite, $"{name}.{m.Name} is read-only for scripts");
                    break;
                case "write":
                    // The reverse case, used for Alpha on UISpriteRenderAnimation: scripts may set
                    // it but not read it.
                    Assert.False(m.CanRead, $"{name}.{m.Name} is write-only for scripts");
                    break;
            }
        }
    }

    [Fact]
    public void A_listed_name_that_matches_no_member_fails_the_registration()
    {
        // A registry of its own keeps the failed registration away from the shared one that the
        // other tests read.
        var r = new LuaTypeRegistry();
        // The filter lets both names through and both are required, but "onFinsh" is misspelt on
        // purpose and matches no member. A filter alone would silently register less;
        // RequiredMembers is what turns the mismatch into an exception.
        var ex = Assert.Throws<ArgumentException>(() => r.Add<Kiln.Shell.UI.UIDelayCall>(new LuaTypeOptions
        {
            MemberFilter = m => m.Name is "delayTime" or "onFinsh",
            RequiredMembers = ["delayTime", "onFinsh"],
        }));
        // The message must name the unmatched entry and leave out delayTime, which was found, so
        // that a typing error in a long list can be located.
        Assert.Contains("onFinsh", ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("delayTime", ex.Message, StringComparison.Ordinal);
    }
}
