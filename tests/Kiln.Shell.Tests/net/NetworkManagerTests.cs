/*
 * Runs a NetworkManager together with a Lua script whose Network functions append what they hear
 * to the global table got. Events enter through AddEvent or from a real loopback connection,
 * frames deliver them to the script, and Got turns the table into one string to compare. The
 * socket works in real time while delivery needs frames, so the connection tests wait with
 * StepUntil, which does both.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Kiln.Shell.Net;
using Kiln.Shell.Script;
using Kiln.Shell.Tests.Script;

namespace Kiln.Shell.Tests.Net;

/// <summary>The manager seen from scripts: byte buffers, events delivered once per frame to the Network functions.</summary>
public sealed class NetworkManagerTests : IDisposable
{
    private readonly ScriptHost _h = new();
    private readonly LuaManager _lua;
    private readonly NetworkManager _net;

    /// <summary>
    /// The managers are added before the script is loaded and the script is initialized before the
    /// network manager, so the handlers exist by the time events can be delivered.
    /// </summary>
    public NetworkManagerTests()
    {
        _h.Facade.AddManager<TimerManager>();
        _net = _h.Facade.AddManager<NetworkManager>();
        // OnMessage records the text before it raises an error or queues an event, so a failing
        // message still appears in got. "again" puts its own body back into the queue as a message
        // event, code 104.
        _lua = _h.FromFiles(("main.lua", """
            got = {}
            Network = {}
            function Network.OnConnected() got[#got + 1] = "connected" end
            function Network.OnDisconnected() got[#got + 1] = "disconnected" end
            function Network.OnConnectFailed() got[#got + 1] = "failed" end
            function Network.OnMessage(body)
              local b = ByteBuffer(body)
              local text = b:ReadString()
              got[#got + 1] = "message " .. text
              if text == "boom" then error("handler broke") end
              if text == "again" then NetworkManager.AddEvent(104, ByteBuffer(body)) end
            end
            """));
        _lua.Initialize();
        _net.Initialize();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Lua tables count from 1. The entries are joined with a bar, which no test text contains.
    /// </summary>
    private string Got()
    {
        var t = _lua.ScriptState!.GetTable("got")!;
        return string.Join("|", Enumerable.Range(1, t.Length).Select(i => t.Get<string>(i)));
    }

    /// <summary>Frames until the condition holds; the socket's threads get real time between frames.</summary>
    private bool StepUntil(Func<bool> condition)
    {
        // The limit is wall-clock time, because the socket's progress does not depend on how many
        // frames have run.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            _h.Step();
            Thread.Sleep(2);
        }

        return true;
    }

    /// <summary>
    /// The leading "=" makes Lua use the rest as the chunk's name in error messages, as it stands.
    /// </summary>
    private void Run(string source) => _lua.ScriptState!.DoString(source, "=test");

    /// <summary>
    /// Wraps the written bytes in a second buffer, so the result can be read from its start like a
    /// received message. The layout is a two-byte count, low byte first, and then the text.
    /// </summary>
    private static ByteBuffer Text(string s)
    {
        var b = new ByteBuffer();
        b.WriteString(s);
        return new ByteBuffer(b.ToBytes());
    }

    [Fact]
    public void Events_reach_the_scripts_in_order_in_one_frame_a_failing_handler_loses_none_and_requeued_ones_wait()
    {
        NetworkManager.AddEvent(Protocal.Connect, new ByteBuffer());
        NetworkManager.AddEvent(Protocal.Message, Text("boom"));
        NetworkManager.AddEvent(Protocal.Message, Text("again"));
        // No handler answers this code: it must add nothing to got and must not hold back the
        // event after it.
        NetworkManager.AddEvent(999, new ByteBuffer());
        NetworkManager.AddEvent(Protocal.Disconnect, new ByteBuffer());

        _h.Step();
        Assert.Equal("connected|message boom|message again|disconnected", Got());
        Assert.Contains(_h.Log.Errors, e => e.Contains("handler broke", StringComparison.Ordinal) && e.Contains("main.lua:", StringComparison.Ordinal));

        // The event the handler queued comes in the next frame, once per frame.
        _h.Step();
        Assert.Equal("connected|message boom|message again|disconnected|message again", Got());
        // Each delivery of "again" queues one more, so one event is left after every frame.
        // Delivering requeued events in the same frame would never end.
        Assert.Equal(1, NetworkManager.PendingEvents);
    }

    [Fact]
    public void Byte_buffers_round_trip_every_layout_and_fail_clearly_past_their_limits()
    {
        // The raw C# string leaves the escapes to Lua, so "\0" and "\9" become single bytes there.
        // The pcall results keep the error texts for the checks below.
        Run("""
            local w = ByteBuffer()
            w:WriteByte(200) w:WriteShort(65535) w:WriteInt(-5) w:WriteLong(1 << 40)
            w:WriteFloat(1.5) w:WriteDouble(-2.25) w:WriteString("héllo") w:WriteBytes("ab") w:WriteBuffer("\0c")
            local bytes = w:ToBytes()
            local r = ByteBuffer(bytes)
            out = table.concat({ r:ReadByte(), r:ReadShort(), r:ReadInt(), r:ReadLong(), r:ReadFloat(), r:ReadDouble(), r:ReadString() }, ",")
            rest = r:ReadBuffer()
            size = #bytes
            local ok1, e1 = pcall(function() ByteBuffer():WriteString(string.rep("x", 65536)) end)
            local ok2, e2 = pcall(function() ByteBuffer("\1"):ReadInt() end)
            local ok3, e3 = pcall(function() ByteBuffer("\9\0ab"):ReadString() end)
            errs = { tostring(e1), tostring(e2), tostring(e3) }
            fits = pcall(function() ByteBuffer():WriteString(string.rep("x", 65535)) end)
            """);
        var s = _lua.ScriptState!;
        Assert.Equal("200,65535,-5,1099511627776,1.5,-2.25,héllo", s.GetGlobal<string>("out"));
        // WriteBytes and WriteBuffer store no count, so ReadBuffer returns both pieces as one,
        // with the zero byte intact.
        Assert.Equal("ab\0c", s.GetGlobal<string>("rest"));
        // The terms follow the writes in order; the string takes a two-byte count plus six bytes,
        // because é is two bytes in UTF-8.
        Assert.Equal(1 + 2 + 4 + 8 + 4 + 8 + 2 + 6 + 2 + 2, s.GetGlobal<int>("size"));
        var errs = s.GetTable("errs")!;
        Assert.Contains("at most 65535", errs.Get<string>(1), StringComparison.Ordinal);
        Assert.Contains("ReadInt: 4 bytes are needed at byte 0, but the buffer ends at 1", errs.Get<string>(2), StringComparison.Ordinal);
        // The count bytes 9 and 0 promise nine bytes while only "ab" follows, so the read must
        // fail instead of returning a short string.
        Assert.Contains("ReadString: the string's count says 9 bytes, but only 2 are left", errs.Get<string>(3), StringComparison.Ordinal);
        Assert.True(s.GetGlobal<bool>("fits"));
    }

    [Fact]
    public async Task Scripts_connect_send_and_hear_the_server_close_once()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Run($$"""
            net = LuaHelper.GetNetManager()
            net:Connect("127.0.0.1", {{((IPEndPoint)listener.LocalEndpoint).Port}})
            """);
        // Leaving this block closes the peer's socket, which is the server close that the script
        // must hear.
        using (var peer = await listener.AcceptSocketAsync())
        {
            Assert.True(StepUntil(() => Got() == "connected"));
            Run("""
                local b = ByteBuffer() b:WriteString("hi") net:SendMessage(b)
                connected = net:IsConnected()
                """);
            Assert.True(_lua.ScriptState!.GetGlobal<bool>("connected"));
            var buf = new byte[6];
            // TCP may hand over the six bytes in several pieces, so reading goes on until all are
            // there.
            int n = 0;
            while (n < 6) n += await peer.ReceiveAsync(buf.AsMemory(n), SocketFlags.None);
            // The frame's length, 4, has its high byte first, while the string's count inside the
            // body, 2, has its low byte first.
            Assert.Equal(new byte[] { 0, 4, 2, 0, (byte)'h', (byte)'i' }, buf);

            var reply = Text("welcome").ToBytes();
            var frame = new byte[2 + reply.Length];
            BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)reply.Length);
            reply.CopyTo(frame, 2);
            peer.Send(frame);
            Assert.True(StepUntil(() => Got().EndsWith("message welcome", StringComparison.Ordinal)));
        }

        // Ten seconds of frames: the connect timer must not report a failure after the close.
        Assert.True(StepUntil(() => Got().EndsWith("disconnected", StringComparison.Ordinal)));
        _h.W.Headless.Steps(600);
        // Compared after the extra frames, so a second disconnect or a late failure would show.
        Assert.Equal("connected|message welcome|disconnected", Got());
        Assert.False(_net.IsConnected());
    }

    [Fact]
    public async Task Message_buffers_used_again_after_delivery_never_change_a_later_message()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Run($"LuaHelper.GetNetManager():Connect('127.0.0.1', {((IPEndPoint)listener.LocalEndpoint).Port})");
        using var peer = await listener.AcceptSocketAsync();
        Assert.True(StepUntil(() => Got() == "connected"));

        // Bursts of messages with distinct texts, frames stepped in between so that delivered buffers come back.
        var expected = new List<string> { "connected" };
        // Five bursts of 40 messages. Waiting for each burst to be delivered before the next is
        // sent gives the buffers a chance to be used again.
        for (int burst = 0; burst < 5; burst++)
        {
            var frames = new List<byte>();
            for (int i = 0; i < 40; i++)
            {
                // The tail varies from 0 to 6 letters, so a reused buffer meets bodies of other
                // lengths: burst 0, message 9 is "m0-9-jj". Leftover bytes of an earlier message
                // would change the text.
                var body = Text($"m{burst}-{i}-" + new string((char)('a' + i % 26), i % 7)).ToBytes();
                frames.Add((byte)(body.Length >> 8));
                frames.Add((byte)body.Length);
                frames.AddRange(body);
                expected.Add("message " + $"m{burst}-{i}-" + new string((char)('a' + i % 26), i % 7));
            }

            // The burst goes out in one send, so one read can hold many frames or end inside one.
            peer.Send(frames.ToArray());
            // The count includes "connected", so the first burst waits for 41 entries.
            int want = expected.Count;
            Assert.True(StepUntil(() => Got().Split('|').Length == want), "burst " + burst);
        }

        // The whole history is compared once more at the end, which also checks the order across
        // bursts.
        Assert.Equal(string.Join("|", expected), Got());
    }
}
