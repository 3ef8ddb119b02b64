/*
 * Drives the SDK adapter from both sides: as the channel's listener, whose results must reach the
 * scripts as messages, and as the scripts' entry point, whose requests must reach the channel.
 * Each test builds a PlatformHost before the first GetInstance, because the host installs the
 * channel factory that the adapter is made with. The outcome is then read from the
 * RecordingChannel's calls, from the host's Messages or from its log. The report tests use real
 * HTTP on the loopback address and step frames until the answer is logged.
 */
using System.Net;
using Kiln.Engine.Backend;
using Kiln.Engine.Input;
using Kiln.Lua;
using Kiln.Shell.Platform;

namespace Kiln.Shell.Tests.Platform;

public class SDKAdapterTests
{
    /// <summary>
    /// A complete role report. Every value is a string, the numeric ones too, since the reader
    /// refuses a JSON number.
    /// </summary>
    private const string Role = """{"balance":"10","role_id":"r1","role_level":"3","role_name":"Ann","server_id":"s1","server_name":"One","role_vip":"0","create_time":"1700000000","power":"99"}""";

    [Fact]
    public void The_adapter_is_made_once_initialises_the_channel_and_listens_to_it()
    {
        var channel = new RecordingChannel();
        using var host = new PlatformHost(_ => channel);
        var a = SDKAdapter.GetInstance();
        Assert.Same(a, SDKAdapter.GetInstance());
        Assert.Equal(SDKAdapter.GO_NAME, a.Node.Name);
        // GetInstance was called twice, yet there is one pair of entries. The channel is
        // initialised before it gets its listener. Other tests skip these two entries to reach
        // their own.
        Assert.Equal(["initialise", "listener"], channel.Calls);
        Assert.Same(a, channel.Listener);
    }

    [Fact]
    public void Login_logout_switch_failure_and_pay_results_reach_the_scripts_as_kind_and_payload()
    {
        var channel = new RecordingChannel();
        using var host = new PlatformHost(_ => channel);
        var a = SDKAdapter.GetInstance();
        a.onLoginSuccess(new ChannelUser("1001", "ann", "tok|en.sig", ""));
        a.onSwitchAccountSuccess(new ChannelUser("1002", "bob", "t2", ""));
        a.onLogoutSuccess();
        a.onLoginFailed("cancelled");
        // Only the order id and receipt go to the scripts; the reasons given to onPayFailed,
        // onLoginFailed and onInitFailed do not appear in the messages below.
        a.onPaySuccess("o1", "receipt");
        a.onPayCancel("o2");
        a.onPayFailed("o3", "no such order");
        a.onInitFailed("only logged");
        // The payload keeps its own "|": the message is cut at the first one only.
        Assert.Equal(["LOGIN_SUCCEED|1001,tok|en.sig", "SWITCH_ACCOUNT|1002,t2", "LOGOUT_SUCCEED|", "LOGIN_FAILED|",
            "PAY_SUCCEED|o1,receipt", "PAY_CANCEL|o2", "PAY_FAILED|o3"], host.Messages);
        Assert.Contains(host.Host.Log.Texts, l => l == "title: onLoginSuccess, message: user id 1001, user name ann");
        Assert.Contains(host.Host.Log.Texts, l => l == "SDK Message: LOGIN_SUCCEED");
    }

    /// <summary>
    /// The type chooses the first call, and a create role report follows in every row. Type 1 gives
    /// enter game, then create role; type 2 gives create role twice; an unknown type such as 0 or 7
    /// leaves just the closing create role.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "enter game", "create role" })]
    [InlineData(2, new[] { "create role", "create role" })]
    [InlineData(3, new[] { "update role", "create role" })]
    [InlineData(0, new[] { "create role" })]
    [InlineData(7, new[] { "create role" })]
    public void Upload_makes_the_channel_calls_of_its_type(int type, string[] calls)
    {
        var channel = new RecordingChannel();
        using var host = new PlatformHost(_ => channel);
        SDKAdapter.GetInstance().Upload(Role, type);
        // Drops the initialise and listener entries that GetInstance caused.
        Assert.Equal(calls, channel.Calls.Skip(2));
        var role = channel.Roles[0];
        Assert.Equal(("10", "r1", "3", "Ann", "s1", "One", "0", "1700000000", "99"),
            (role.Balance, role.RoleId, role.RoleLevel, role.RoleName, role.ServerId, role.ServerName, role.VipLevel, role.CreateTime, role.Power));
        // The report holds none of these fields, so the adapter fills each with the text
        // "default".
        Assert.All(new[] { role.PartyName, role.Gender, role.PartyId, role.ProfessionId, role.Profession, role.PartyRoleId, role.PartyRoleName, role.FriendList },
            v => Assert.Equal("default", v));
    }

    [Theory]
    [InlineData("""{"balance":"10"}""", "has no \"role_id\"")]
    [InlineData("""{"balance":"10","role_id":5,"role_level":"3","role_name":"Ann","server_id":"s1","server_name":"One","role_vip":"0","create_time":"1","power":"9"}""", "\"role_id\" is a number, not a string")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{", "not a JSON object")]
    public void A_bad_role_report_fails_in_the_calling_script_and_reports_nothing(string json, string message)
    {
        var channel = new RecordingChannel();
        using var host = new PlatformHost(_ => channel);
        var state = host.Lua.ScriptState!;
        state.SetGlobal("role_json", json);
        // The call is made from Lua, so the failure has to cross the binding and arrive as a
        // LuaException that still carries the reader's words.
        var ex = Assert.Throws<LuaException>(() => state.DoString("SDKAdapter.GetInstance():Upload(role_json, 1)", "=upload"));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
        // The report is checked as a whole before the channel hears of it: even the row with a
        // valid balance leaves just the two start-up entries.
        Assert.Equal(["initialise", "listener"], channel.Calls);
    }

    [Theory]
    [InlineData(true, new[] { "has exit dialog", "exit dialog" })]
    [InlineData(false, new[] { "has exit dialog" })]
    public void Escape_shows_the_exit_dialog_only_on_a_channel_that_has_one(bool hasDialog, string[] calls)
    {
        var channel = new RecordingChannel { ExitDialog = hasDialog };
        using var host = new PlatformHost(_ => channel);
        SDKAdapter.GetInstance();
        host.Host.Step();
        // A frame without a key press must not ask the channel about a dialog, so the count stays
        // at the two start-up entries.
        Assert.Equal(2, channel.Calls.Count);
        host.Host.W.Headless.Input.PressKey(KeyCode.Escape);
        host.Host.Step();
        Assert.Equal(calls, channel.Calls.Skip(2));
    }

    [Fact]
    public void Confirming_the_exit_terminates_through_the_channel()
    {
        var channel = new RecordingChannel();
        using var host = new PlatformHost(_ => channel);
        SDKAdapter.GetInstance().onExitSuccess();
        Assert.Equal("terminate", channel.Calls[^1]);
    }

    [Fact]
    public void Report_posts_the_data_as_octet_stream_and_logs_the_answer()
    {
        using var server = new HttpListener();
        var port = FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // Filled in by the server task and compared only after the check that this task has
        // completed.
        string? body = null, type = null, method = null;
        var serving = Task.Run(async () =>
        {
            var c = await server.GetContextAsync();
            method = c.Request.HttpMethod;
            type = c.Request.ContentType;
            using (var r = new StreamReader(c.Request.InputStream)) body = await r.ReadToEndAsync();
            var answer = "thanks"u8.ToArray();
            await c.Response.OutputStream.WriteAsync(answer);
            c.Response.Close();
        });
        using var host = new PlatformHost(_ => new RecordingChannel());
        SDKAdapter.GetInstance().Report($"http://127.0.0.1:{port}/collect", "level=3 中文");
        // The prefix also matches the "Web Request Failed" line, so a failed request ends the wait
        // at once and shows up in the asserts instead of running into the timeout.
        host.Until(() => host.Host.Log.Texts.Any(l => l.StartsWith("Web Request", StringComparison.Ordinal)), "the report's answer");
        Assert.True(serving.IsCompletedSuccessfully);
        Assert.Equal(("POST", "application/octet-stream", "level=3 中文"), (method, type, body));
        Assert.Contains($"Request Report: http://127.0.0.1:{port}/collect \ndata:level=3 中文", host.Host.Log.Texts);
        Assert.Contains("Web Request Result: thanks", host.Host.Log.Texts);
    }

    [Fact]
    public void A_failed_report_is_only_logged()
    {
        using var host = new PlatformHost(_ => new RecordingChannel());
        // FreePort has stopped listening by the time it returns, so the request finds no server
        // there.
        SDKAdapter.GetInstance().Report($"http://127.0.0.1:{FreePort()}/nothing-here", "x");
        host.Until(() => host.Host.Log.Texts.Any(l => l.StartsWith("Web Request Failed: ", StringComparison.Ordinal)), "the failure line");
        Assert.Empty(host.Messages);
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port, which can be read only after Start.
    /// The listener is closed on return so that the caller can bind the number itself; the port is
    /// not reserved in between, so use it right away.
    /// </summary>
    internal static int FreePort()
    {
        using var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
