/*
 * Binds the map scene for scripts: shell classes by listed members, engine map, collider, camera
 * and skeleton classes whole or minus a few names. The character classes share one list,
 * CharacterMembers, which is used directly for CharacterAnimation and through WithCharacter for
 * the main and player characters. A name added to that list therefore reaches all three
 * registrations at once.
 */
using Kiln.Engine.Animation;
using Kiln.Engine.Cameras;
using Kiln.Engine.Maps;
using Kiln.Engine.Physics2D;
using Kiln.Lua.Binding;
using Kiln.Shell.Scene;

namespace Kiln.Shell.Script;

public static partial class LuaRegistration
{
    /// <summary>The map scene: the controller, the characters, and the engine's tile maps, 2-D colliders,
    /// follow camera and skeletal animations that a map screen reaches.</summary>
    private static void AddScene(LuaTypeRegistry r)
    {
        r.Add<SceneController>(Only(false, "AddChr", "BlockCell", "CheckBlock", "FindPath", "FindPathOther", "FindPathRaw", "MoveDirect",
            "MovePath", "MoveTo", "RemoveChr", "SetCameraFollow", "SetCameraSize", "SetCellCost", "SortingChr", "StopDirect", "UnblockCell",
            "UnblockCell2", "SortingTime", "block", "mainCharacter", "onClickScene", "onReady", "size", "speed"));
        r.Add<CharacterData>(Only(false, "GetSprites", "hCount", "sprites", "vCount"));
        r.Add<CharacterAnimation>(Only(false, CharacterMembers));
        // MoveTo, Stop and Position are also in CharacterMembers, but that list counts only for
        // members declared by CharacterAnimation itself; naming them here admits them whichever
        // class declares them.
        r.Add<MainCharacterAnimation>(WithCharacter("MoveDirect", "MoveTo", "Stop", "StopDirect", "Position", "Tick", "onEnterTrigger",
            "onExitTrigger", "onNextStep", "onStopStep", "onUpdate", "onVerify"));
        r.Add<PlayerCharacterAnimation>(WithCharacter("MovePath"));
        r.Add<CharacterFollower>(Only(false, "distance", "leader", "speed"));
        r.Add<UICharacter>(Only(false, "CalculateStatus", "InitData", "MoveTo", "SetStatus", "Stop", "Direction", "IsMoving",
            "anim", "character", "onFinish", "status"));
        r.Add<Status>();

        // Everything except these two members is bound; a public member added to Tilemap later is
        // open to scripts unless its name is put in this filter.
        r.Add<Tilemap>(new LuaTypeOptions { MemberFilter = static m => m.Name is not (nameof(Tilemap.AppendQuads) or nameof(Tilemap.SetSprites)) });
        r.Add<Collider2D>();
        r.Add<BoxCollider2D>();
        r.Add<CircleCollider2D>();
        r.Add<VirtualCamera>();
        r.Add<Confiner2D>();
        r.Add<SkeletalAnimation>(new LuaTypeOptions
        {
            MemberFilter = static m => m.Name is not (nameof(SkeletalAnimation.Write) or nameof(SkeletalAnimation.Pose) or nameof(SkeletalAnimation.Data)),
        });
    }

    /// <summary>
    /// The names are checked against the class when CharacterAnimation is registered with them as
    /// its Only list, so WithCharacter can reuse them without requiring them again.
    /// </summary>
    private static readonly string[] CharacterMembers =
    [
        "CalculateStatus", "Fade", "InitData", "MoveTo", "SetAlpha", "SetStatus", "Stop",
        "Direction", "IsMoving", "Position", "anim", "character", "onFinish", "shadow", "status",
    ];

    /// <summary>A kind of character: its own listed members, and those it inherits from
    /// <see cref="CharacterAnimation"/> (a script reaches a main character's <c>onFinish</c> too).</summary>
    private static LuaTypeOptions WithCharacter(params string[] members)
    {
        // A member passes if the own filter takes it (listed name, engine base or constructor) or
        // if CharacterAnimation declares it and lists it. For a class given only MovePath, an
        // inherited onFinish passes by the second test, but an override of Stop declared in a
        // subclass would not, since its DeclaringType is that subclass. RequiredMembers holds just
        // the own names, so a misspelt one still fails.
        var own = Only(false, members);
        var inherited = new HashSet<string>(CharacterMembers, StringComparer.Ordinal);
        return new LuaTypeOptions
        {
            MemberFilter = m => own.MemberFilter!(m) || (m.DeclaringType == typeof(CharacterAnimation) && inherited.Contains(m.Name)),
            RequiredMembers = own.RequiredMembers,
        };
    }
}
