/*
 * Adds the timer and connection classes to the registry during Create, each cut down to its listed
 * members. The two managers are bound as not constructible, while the buffer and timer records are
 * objects a script may make itself.
 */
using Kiln.Lua.Binding;
using Kiln.Shell.Net;

namespace Kiln.Shell.Script;

public static partial class LuaRegistration
{
    /// <summary>Timers and the game-server connection.</summary>
    private static void AddNet(LuaTypeRegistry r)
    {
        r.Add<TimerManager>(Only(false, "AddTimerEvent", "RemoveTimerEvent", "ResumeTimerEvent", "StartTimer", "StopTimer", "StopTimerEvent", "Interval"));
        // Only lets constructors through its filter for every class, so this flag is what sets a
        // class that scripts can create apart from the others.
        r.Add<ByteBuffer>(Only(constructible: true, "Close", "Flush", "ReadBuffer", "ReadByte", "ReadBytes", "ReadDouble", "ReadFloat", "ReadInt",
            "ReadLong", "ReadShort", "ReadString", "ToBytes", "WriteBuffer", "WriteByte", "WriteBytes", "WriteDouble", "WriteFloat", "WriteInt",
            "WriteLong", "WriteShort", "WriteString"));
        r.Add<NetworkManager>(Only(false, "AddEvent", "Connect", "Disconnect", "Initialize", "IsConnected", "SendMessage"));
        r.Add<TimerInfo>(Only(constructible: true, "tick", "stop", "delete", "callback"));
    }
}
