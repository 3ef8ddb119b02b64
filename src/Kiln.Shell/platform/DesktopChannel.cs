using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Platform;

/// <summary>
/// The channel of the desktop build: a <see cref="ChannelService"/> on the loopback address whose
/// pages (login, account switch, purchase confirmation) open in the game's web view, role reports
/// posted to that service, a device id kept in the data directory and an exit dialog drawn in the
/// game window. Callbacks reach the listener on the main thread, through <see cref="World.Post"/>.
/// </summary>
public sealed class DesktopChannel : IChannelSDK, IDisposable
{
    /// <summary>File in the data directory that keeps the device id.</summary>
    public const string DeviceIdFile = "channel_device_id";

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly World _world;
    private readonly IChannelPageHost _pages;
    private IChannelListener? _listener;
    private ChannelExitDialog? _dialog;
    private string? _deviceId;
    // What the page on show is for: a login, or the order being paid; null when none is shown.
    private string? _pending;
    private const string LoginPage = "\0login";

    public DesktopChannel(World world, IChannelPageHost pages, ChannelService? service = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _pages = pages ?? throw new ArgumentNullException(nameof(pages));
        Service = service ?? new ChannelService(ChannelSigner.FromEnvironment(), line => EngineLog.Info("[channel] " + line));
        _pages.Closed += OnPageClosed;
        Service.LoggedIn += (user, switched) => Post(l =>
        {
            _pending = null;
            _pages.Close();
            if (switched) l.onSwitchAccountSuccess(user);
            else l.onLoginSuccess(user);
        });
        Service.LoginFailed += error => Post(l =>
        {
            _pending = null;
            _pages.Close();
            l.onLoginFailed(error);
        });
        Service.PurchaseFinished += (order, receipt) => Post(l =>
        {
            _pending = null;
            _pages.Close();
            if (receipt is null) l.onPayCancel(order);
            else l.onPaySuccess(order, receipt);
        });
    }

    public ChannelService Service { get; }

    /// <summary>The exit dialog while it is shown, else null.</summary>
    public ChannelExitDialog? ExitDialog => EngineObject.IsNull(_dialog) ? null : _dialog;

    public void Initialize()
    {
        try
        {
            if (Service.BaseAddress.Length == 0) Service.Start();
            Post(l => l.onInitSuccess());
        }
        catch (Exception ex) when (ex is System.Net.HttpListenerException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            Post(l => l.onInitFailed("the channel service did not start: " + ex.Message));
        }
    }

    public void SetListener(IChannelListener listener) => _listener = listener;

    public void ShowLogin()
    {
        if (Service.BaseAddress.Length == 0)
        {
            Post(l => l.onLoginFailed("the channel is not initialised"));
            return;
        }
        _pending = LoginPage;
        _pages.Open(Service.NewLoginAddress());
    }

    /// <summary>A page closed by the user before it finished ends its flow: a failed login or a cancelled payment.</summary>
    private void OnPageClosed()
    {
        var pending = _pending;
        _pending = null;
        if (pending is null || _listener is null) return;
        if (pending == LoginPage) _listener.onLoginFailed("the login window was closed");
        else _listener.onPayCancel(pending);
    }

    public void Logout()
    {
        Service.Logout();
        Post(l => l.onLogoutSuccess());
    }

    public bool HasExitDialog() => true;

    public void ShowExitDialog()
    {
        if (ExitDialog is not null) return;
        _dialog = ChannelExitDialog.Show(() => _listener?.onExitSuccess(), () => _listener?.onCallbackFaild("exit cancelled"));
    }

    public void TerminateGame() => _world.Quit();

    public void ReportEnterGame(RoleData role) => PostRole("enter_game", role);

    public void ReportCreateRole(RoleData role) => PostRole("create_role", role);

    public void ReportUpdateRole(RoleData role) => PostRole("update_role", role);

    /// <inheritdoc/>
    /// <remarks>Kept in <see cref="DeviceIdFile"/> in the data directory; made on first use.</remarks>
    public string GetDeviceID()
    {
        if (_deviceId is not null) return _deviceId;
        var path = Path.Combine(Application.PersistentDataPath, DeviceIdFile);
        try
        {
            if (File.Exists(path) && Guid.TryParseExact(File.ReadAllText(path).Trim(), "N", out var kept))
                return _deviceId = kept.ToString("N");
            var id = Guid.NewGuid().ToString("N");
            AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes(id));
            return _deviceId = id;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Util.LogWarning("The device id could not be kept in " + path + ": " + ex.Message);
            return _deviceId = Guid.NewGuid().ToString("N");
        }
    }

    public void StartPlatformInit() => EngineLog.Info("[channel] platform-side start-up done");

    public string CreateOrder(string productId, int amount) => Service.CreateOrder(productId, amount);

    public void Purchase(string orderId)
    {
        var page = Service.PayAddress(orderId);
        if (page is null)
        {
            Post(l => l.onPayFailed(orderId ?? "", "no open order " + orderId));
            return;
        }
        _pending = orderId;
        _pages.Open(page);
    }

    public bool VerifyReceipt(string receipt) => Service.Verify(receipt);

    /// <summary>The last role report's transfer (each waits for the one before), or null before the first.</summary>
    public Task? LastReport { get; private set; }

    private void PostRole(string kind, RoleData role)
    {
        var json = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["balance"] = role.Balance, ["role_id"] = role.RoleId, ["role_level"] = role.RoleLevel, ["role_name"] = role.RoleName,
            ["server_id"] = role.ServerId, ["server_name"] = role.ServerName, ["role_vip"] = role.VipLevel, ["create_time"] = role.CreateTime,
            ["power"] = role.Power, ["party_name"] = role.PartyName, ["gender"] = role.Gender, ["party_id"] = role.PartyId,
            ["profession_id"] = role.ProfessionId, ["profession"] = role.Profession, ["party_role_id"] = role.PartyRoleId,
            ["party_role_name"] = role.PartyRoleName, ["friend_list"] = role.FriendList,
        });
        var url = Service.BaseAddress + "role/" + kind;
        // One after another, so the service receives the reports in the order they were made.
        var previous = LastReport ?? Task.CompletedTask;
        LastReport = previous.ContinueWith(async _ =>
        {
            try
            {
                using var content = new StringContent(json, Encoding.UTF8);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using var answer = await Http.PostAsync(url, content).ConfigureAwait(false);
                if (!answer.IsSuccessStatusCode) EngineLog.Warning($"[channel] role report {kind} answered {(int)answer.StatusCode}");
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException)
            {
                EngineLog.Warning($"[channel] role report {kind} failed: {ex.Message}");
            }
        }, TaskScheduler.Default).Unwrap();
    }

    private void Post(Action<IChannelListener> callback) => _world.Post(() =>
    {
        if (_listener is not null) callback(_listener);
    });

    public void Dispose()
    {
        Service.Dispose();
        if (ExitDialog is not null) EngineObject.Destroy(_dialog!.Node);
    }
}
