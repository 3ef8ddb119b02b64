using System.Collections;
using System.Text;
using System.Text.Json;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.Services;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Platform;

/// <summary>
/// The game's only contact with the channel SDK: scripts log in and out, report the player's role,
/// read the device id, buy in the channel's (sandbox) store and post data reports through it; the
/// SDK's callbacks come back here and the ones that matter reach the scripts as short messages
/// ("kind|payload") through the script function "sdk_mgr.message". It also maps the back key
/// (Escape) to the channel's exit dialog. One adapter per process, on a node that survives scene
/// loads. Main thread only.
/// </summary>
/// <remarks>
/// Messages: "LOGIN_SUCCEED" and "SWITCH_ACCOUNT" (user id "," token), "LOGOUT_SUCCEED" and
/// "LOGIN_FAILED" (empty), "PAY_SUCCEED" (order id "," receipt), "PAY_FAILED" and "PAY_CANCEL" (order id).
/// </remarks>
public partial class SDKAdapter : Component, IChannelListener
{
    /// <summary>Name of the adapter's node.</summary>
    public const string GO_NAME = "SDKAdapter";

    /// <summary>The script function that receives every message.</summary>
    public const string LUA_RECEIVER = "sdk_mgr.message";

    /// <summary>Margins of the channel's pages in the web view, in window pixels.</summary>
    public const int PageMargin = 40;

    /// <summary>The one adapter, or null before the first <see cref="GetInstance"/>.</summary>
    public static SDKAdapter? mInstance;

    /// <summary>Makes the channel SDK for a new adapter; the default is the desktop channel showing its pages in the adapter's web view.</summary>
    public static Func<SDKAdapter, IChannelSDK> ChannelFactory { get; set; } = adapter => new DesktopChannel(World.Current, new PageHost(adapter));

    private IChannelSDK? _sdk;

    /// <summary>The channel SDK behind the adapter.</summary>
    public IChannelSDK? Channel => _sdk;

    /// <summary>The adapter, made on first use: its node, the channel SDK, initialised, with the adapter as its listener.</summary>
    public static SDKAdapter GetInstance()
    {
        if (!IsNull(mInstance)) return mInstance!;
        var node = new Node(GO_NAME);
        node.KeepAcrossSceneLoads();
        var adapter = node.AddComponent<SDKAdapter>();
        mInstance = adapter;
        adapter._sdk = ChannelFactory(adapter);
        adapter._sdk.Initialize();
        adapter._sdk.SetListener(adapter);
        return adapter;
    }

    /// <summary>Shows the channel login; <paramref name="type"/> is not used.</summary>
    public void Login(int type) => _sdk?.ShowLogin();

    /// <summary>Logs the user out of the channel.</summary>
    public void Logout() => _sdk?.Logout();

    /// <summary>Does nothing.</summary>
    public void Bind(int type)
    {
    }

    /// <summary>The channel's device id.</summary>
    public string GetDeviceID() => _sdk?.GetDeviceID() ?? "";

    /// <summary>Puts <paramref name="text"/> on the system clipboard.</summary>
    public void CopyText(string text) => NativePlugins.Current.Call("copyText", text);

    /// <summary>Shows the channel's exit dialog when it has one; otherwise nothing.</summary>
    public void onExit()
    {
        if (_sdk is not null && _sdk.HasExitDialog()) _sdk.ShowExitDialog();
    }

    /// <summary>
    /// Role report: <paramref name="json"/> is an object of string values with the keys "balance",
    /// "role_id", "role_level", "role_name", "server_id", "server_name", "role_vip", "create_time" and
    /// "power". Type 3 reports a role update, 2 a role creation, 1 entering the game; every type then
    /// reports a role creation with the same record.
    /// </summary>
    /// <exception cref="ArgumentException">The JSON is not such an object (a key is missing or a value
    /// is not a string); nothing is reported.</exception>
    public void Upload(string json, int type)
    {
        var role = ParseRole(json);
        if (_sdk is null) return;
        switch (type)
        {
            case 3: _sdk.ReportUpdateRole(role); break;
            case 2: _sdk.ReportCreateRole(role); break;
            case 1: _sdk.ReportEnterGame(role); break;
        }
        _sdk.ReportCreateRole(role);
    }

    /// <summary>The keys a role report must have, each with a string value.</summary>
    public static readonly string[] RoleKeys = ["balance", "role_id", "role_level", "role_name", "server_id", "server_name", "role_vip", "create_time", "power"];

    /// <summary>The role record of a role report's JSON.</summary>
    /// <exception cref="ArgumentException">See <see cref="Upload"/>.</exception>
    public static RoleData ParseRole(string json)
    {
        Dictionary<string, JsonElement>? map;
        try
        {
            map = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json ?? "");
        }
        catch (JsonException ex)
        {
            throw new ArgumentException("The role report is not a JSON object: " + ex.Message, nameof(json));
        }
        if (map is null) throw new ArgumentException("The role report is not a JSON object.", nameof(json));
        string Get(string key)
        {
            if (!map.TryGetValue(key, out var v)) throw new ArgumentException($"The role report has no \"{key}\".", nameof(json));
            if (v.ValueKind != JsonValueKind.String) throw new ArgumentException($"The role report's \"{key}\" is a {v.ValueKind.ToString().ToLowerInvariant()}, not a string.", nameof(json));
            return v.GetString()!;
        }
        var values = RoleKeys.ToDictionary(k => k, Get);
        return new RoleData
        {
            Balance = values["balance"], RoleId = values["role_id"], RoleLevel = values["role_level"], RoleName = values["role_name"],
            ServerId = values["server_id"], ServerName = values["server_name"], VipLevel = values["role_vip"], CreateTime = values["create_time"],
            Power = values["power"],
        };
    }

    /// <summary>Posts <paramref name="data"/> (UTF-8, "application/octet-stream") to <paramref name="url"/> in a step task; the answer is only logged.</summary>
    public void Report(string url, string data)
    {
        Util.Log("Request Report: " + url + " \ndata:" + data);
        StartTask(PostReport(url, data ?? ""));
    }

    private static IEnumerator PostReport(string url, string data)
    {
        var request = WebRequest.Post(url, Encoding.UTF8.GetBytes(data), "application/octet-stream");
        yield return request;
        if (request.Error is null) Util.Log("Web Request Result: " + request.Text);
        else Util.Log("Web Request Failed: " + request.Error);
    }

    /// <summary>Creates an order in the channel's store for <paramref name="productId"/> at <paramref name="amount"/>; returns the order id.</summary>
    public string Order(string productId, int amount) => _sdk?.CreateOrder(productId, amount) ?? "";

    /// <summary>Asks the user to pay the order; the result comes as "PAY_SUCCEED", "PAY_FAILED" or "PAY_CANCEL".</summary>
    public void Purchase(string orderId) => _sdk?.Purchase(orderId);

    /// <summary>True when <paramref name="receipt"/> is a receipt the channel signed for a paid order.</summary>
    public bool Verify(string receipt) => _sdk?.VerifyReceipt(receipt) ?? false;

    /// <summary>The back key: Escape going down this frame shows the channel's exit dialog when it has one.</summary>
    protected override void Update()
    {
        if (World.Current.Backend.Input.WasKeyPressed(KeyCode.Escape)) onExit();
    }

    /// <summary>
    /// Sends a message to the scripts: logs "SDK Message: " and its kind, cuts the text at the first
    /// "|" into kind and payload (a payload may hold "|" itself) and calls "sdk_mgr.message" with both.
    /// </summary>
    public static void SendMessage(string message)
    {
        var bar = message.IndexOf('|', StringComparison.Ordinal);
        var kind = bar < 0 ? message : message[..bar];
        var payload = bar < 0 ? "" : message[(bar + 1)..];
        Util.Log("SDK Message: " + kind);
        Util.CallLuaFunction(LUA_RECEIVER, kind, payload);
    }

    protected override void OnDestroy()
    {
        (_sdk as IDisposable)?.Dispose();
        if (mInstance == this) mInstance = null;
    }

    /// <summary>Shows the channel's pages in a web view on a child of the adapter's node.</summary>
    private sealed class PageHost(SDKAdapter adapter) : IChannelPageHost
    {
        private UIWebView? _view;

        public event Action? Closed;

        public void Open(string url)
        {
            if (EngineObject.IsNull(_view))
            {
                var node = new Node("ChannelPage");
                node.SetParent(adapter.Node);
                _view = node.AddComponent<UIWebView>();
                _view.top = _view.bottom = _view.left = _view.right = PageMargin;
                _view.RegistJS("channel", _ => Close());
                _view.ClosedByUser += () => Closed?.Invoke();
            }
            _view!.Show();
            _view.Load(url);
        }

        public void Close()
        {
            if (!EngineObject.IsNull(_view)) _view!.Close();
        }
    }
}
