using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kiln.Shell.Platform;

namespace Kiln.Shell.Tests.Platform;

/// <summary>The desktop channel end to end on the loopback address: its pages are driven the way the web view's browser would post them.</summary>
public partial class DesktopChannelTests
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    private sealed class Pages : IChannelPageHost
    {
        public List<string> Opened { get; } = [];
        public int CloseCalls { get; private set; }
        public event Action? Closed;
        public void Open(string url) => Opened.Add(url);
        public void Close() => CloseCalls++;
        public void UserCloses() => Closed?.Invoke();
    }

    private static (PlatformHost Host, Pages Pages, DesktopChannel Channel) Start()
    {
        var pages = new Pages();
        DesktopChannel? channel = null;
        var host = new PlatformHost(_ => channel = new DesktopChannel(Kiln.Engine.Core.World.Current, pages));
        SDKAdapter.GetInstance();
        return (host, pages, channel!);
    }

    /// <summary>Runs an HTTP exchange on the pool while the world keeps stepping.</summary>
    private static (HttpStatusCode Status, string Body) Send(PlatformHost host, Func<Task<HttpResponseMessage>> send)
    {
        var task = Task.Run(async () =>
        {
            using var r = await send();
            return (r.StatusCode, await r.Content.ReadAsStringAsync());
        });
        host.Until(() => task.IsCompleted, "the channel page");
        return task.Result;
    }

    private static (HttpStatusCode, string) PostForm(PlatformHost host, string url, params (string, string)[] form) =>
        Send(host, () => Http.PostAsync(url, new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)))));

    private static string Nonce(string pageUrl) => NonceRegex().Match(pageUrl).Groups[1].Value;

    [GeneratedRegex("[?&]s=([0-9a-f]+)")]
    private static partial Regex NonceRegex();

    [Fact]
    public void Login_on_the_channel_page_gives_the_scripts_the_user_id_and_a_token_the_channel_signed()
    {
        var (host, pages, channel) = Start();
        using var _ = host;
        SDKAdapter.GetInstance().Login(0);
        var page = Assert.Single(pages.Opened);
        var (status, html) = Send(host, () => Http.GetAsync(page));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("name=\"name\"", html, StringComparison.Ordinal);

        PostForm(host, channel.Service.BaseAddress + "login", ("s", Nonce(page)), ("name", "ann"));
        host.Until(() => host.Messages.Count > 0, "the login message");
        var message = Assert.Single(host.Messages);
        var id = ChannelService.UserIdFor("ann");
        Assert.StartsWith("LOGIN_SUCCEED|" + id + ",", message, StringComparison.Ordinal);
        var token = message[(message.IndexOf(',', StringComparison.Ordinal) + 1)..];
        Assert.True(channel.Service.VerifyToken(token));
        Assert.False(channel.Service.VerifyToken(token[..^2] + (token[^1] == 'A' ? "BB" : "AA")));
        Assert.Equal(1, pages.CloseCalls);

        // The same name signs in as the same user again; another name through the page's switch form is an account switch.
        SDKAdapter.GetInstance().Login(0);
        PostForm(host, channel.Service.BaseAddress + "switch", ("s", Nonce(pages.Opened[1])), ("name", "bob"));
        host.Until(() => host.Messages.Count > 1, "the switch message");
        Assert.StartsWith("SWITCH_ACCOUNT|" + ChannelService.UserIdFor("bob") + ",", host.Messages[1], StringComparison.Ordinal);
        var bobToken = host.Messages[1][(host.Messages[1].IndexOf(',', StringComparison.Ordinal) + 1)..];
        Assert.False(channel.Service.VerifyToken(token)); // the switch ended ann's token
        Assert.True(channel.Service.VerifyToken(bobToken));

        SDKAdapter.GetInstance().Logout();
        host.Until(() => host.Messages.Count > 2, "the logout message");
        Assert.Equal("LOGOUT_SUCCEED|", host.Messages[2]);
        Assert.Null(channel.Service.CurrentUser);
        Assert.False(channel.Service.VerifyToken(bobToken)); // and the logout bob's
    }

    private sealed class ManualTime(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = start;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public async Task A_login_token_carries_its_end_and_is_refused_after_it()
    {
        var time = new ManualTime(DateTimeOffset.FromUnixTimeSeconds(1_800_000_000));
        using var service = new ChannelService(new ChannelSigner(new byte[32])) { Time = time, TokenLifetime = TimeSpan.FromHours(1) };
        service.Start();
        var page = service.NewLoginAddress();
        using var form = new FormUrlEncodedContent([new("s", Nonce(page)), new("name", "ann")]);
        using (var r = await Http.PostAsync(service.BaseAddress + "login", form)) Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var token = service.CurrentUser!.Token;

        using var payload = JsonDocument.Parse(service.Signer.Open(token)!);
        Assert.Equal(1_800_003_600, payload.RootElement.GetProperty("exp").GetInt64());
        Assert.True(service.VerifyToken(token));
        time.Now += TimeSpan.FromMinutes(59);
        Assert.True(service.VerifyToken(token));
        time.Now += TimeSpan.FromMinutes(1);
        Assert.False(service.VerifyToken(token));

        // A token signed with the right key but without an end is not taken either.
        Assert.False(service.VerifyToken(service.Signer.Sign("{\"uid\":\"1\",\"name\":\"ann\"}")));
    }

    [Fact]
    public void A_form_without_the_pages_nonce_signs_nobody_in_and_a_nonce_is_good_once()
    {
        var (host, pages, channel) = Start();
        using var _ = host;
        SDKAdapter.GetInstance().Login(0);
        var (forged, _) = PostForm(host, channel.Service.BaseAddress + "login", ("s", "0000"), ("name", "mallory"));
        Assert.Equal(HttpStatusCode.Forbidden, forged);
        var nonce = Nonce(pages.Opened[0]);
        var (bad, html) = PostForm(host, channel.Service.BaseAddress + "login", ("s", nonce), ("name", "no spaces <b>"));
        Assert.Equal(HttpStatusCode.BadRequest, bad);
        Assert.DoesNotContain("<b>", html, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, PostForm(host, channel.Service.BaseAddress + "login", ("s", nonce), ("name", "ann")).Item1);
        Assert.Equal(HttpStatusCode.Forbidden, PostForm(host, channel.Service.BaseAddress + "login", ("s", nonce), ("name", "ann")).Item1);
        host.Until(() => host.Messages.Count > 0, "the login message");
        Assert.Single(host.Messages);
    }

    [Fact]
    public void Cancelling_the_login_page_is_a_failed_login()
    {
        var (host, pages, channel) = Start();
        using var _ = host;
        SDKAdapter.GetInstance().Login(0);
        PostForm(host, channel.Service.BaseAddress + "login/cancel", ("s", Nonce(pages.Opened[0])));
        host.Until(() => host.Messages.Count > 0, "the failure message");
        Assert.Equal(["LOGIN_FAILED|"], host.Messages);
    }

    [Fact]
    public void Closing_the_page_window_fails_a_login_and_cancels_a_payment_but_not_after_they_finished()
    {
        var (host, pages, _) = Start();
        using var _ = host;
        var adapter = SDKAdapter.GetInstance();
        adapter.Login(0);
        pages.UserCloses();
        pages.UserCloses();
        var order = adapter.Order("gems_100", 600);
        adapter.Purchase(order);
        pages.UserCloses();
        Assert.Equal(["LOGIN_FAILED|", "PAY_CANCEL|" + order], host.Messages);
    }

    [Fact]
    public void A_sandbox_purchase_returns_a_receipt_that_Verify_accepts_and_a_changed_one_it_refuses()
    {
        var (host, pages, channel) = Start();
        using var _ = host;
        var adapter = SDKAdapter.GetInstance();
        var order = adapter.Order("gems_100", 600);
        adapter.Purchase(order);
        var page = Assert.Single(pages.Opened);
        Assert.Contains("gems_100", Send(host, () => Http.GetAsync(page)).Body, StringComparison.Ordinal);
        PostForm(host, channel.Service.BaseAddress + "pay/confirm", ("order", order), ("s", Nonce(page)));
        host.Until(() => host.Messages.Count > 0, "the pay message");
        var message = Assert.Single(host.Messages);
        Assert.StartsWith("PAY_SUCCEED|" + order + ",", message, StringComparison.Ordinal);
        var receipt = message[(message.IndexOf(',', StringComparison.Ordinal) + 1)..];
        Assert.True(adapter.Verify(receipt));
        var forged = new ChannelSigner(new byte[32]).Sign("{\"order\":\"" + order + "\"}");
        Assert.False(adapter.Verify(forged));
        Assert.False(adapter.Verify(receipt.Replace('.', 'x')));
        // The order is closed: paying it again is refused and a second purchase of it fails.
        Assert.Equal(HttpStatusCode.Forbidden, PostForm(host, channel.Service.BaseAddress + "pay/confirm", ("order", order), ("s", "x")).Item1);
        adapter.Purchase(order);
        host.Until(() => host.Messages.Count > 1, "the failure message");
        Assert.Equal("PAY_FAILED|" + order, host.Messages[1]);
        Assert.Throws<ArgumentException>(() => adapter.Order("", 5));
    }

    [Fact]
    public void Role_reports_reach_the_channel_service_with_the_whole_record()
    {
        var (host, _, channel) = Start();
        using var __ = host;
        SDKAdapter.GetInstance().Upload("""{"balance":"1","role_id":"r9","role_level":"2","role_name":"Ann","server_id":"s","server_name":"S","role_vip":"0","create_time":"5","power":"7"}""", 1);
        host.Until(() => channel.Service.Reports.Count == 2, "two role reports");
        Assert.Equal(["role/enter_game", "role/create_role"], channel.Service.Reports.Select(r => r.Kind));
        using var doc = JsonDocument.Parse(channel.Service.Reports[0].Body);
        Assert.Equal("r9", doc.RootElement.GetProperty("role_id").GetString());
        Assert.Equal("default", doc.RootElement.GetProperty("friend_list").GetString());
    }

    [Fact]
    public void The_device_id_is_kept_in_the_data_directory()
    {
        var (host, _, channel) = Start();
        using var __ = host;
        var id = SDKAdapter.GetInstance().GetDeviceID();
        Assert.Matches("^[0-9a-f]{32}$", id);
        var file = Path.Combine(Kiln.Engine.Services.Application.PersistentDataPath, DesktopChannel.DeviceIdFile);
        Assert.Equal(id, File.ReadAllText(file));
        using var again = new DesktopChannel(Kiln.Engine.Core.World.Current, new Pages());
        Assert.Equal(id, again.GetDeviceID());
    }

    [Fact]
    public void Escape_opens_the_exit_dialog_in_the_window_and_its_Exit_button_ends_the_game()
    {
        var (host, _, channel) = Start();
        using var __ = host;
        host.Host.W.Headless.Input.PressKey(Kiln.Engine.Backend.KeyCode.Escape);
        host.Host.Step();
        var dialog = channel.ExitDialog;
        Assert.NotNull(dialog);
        dialog!.CancelButton!.OnClick.Invoke();
        host.Host.Step();
        Assert.Null(channel.ExitDialog);
        Assert.False(host.Host.World.IsQuitting);
        channel.ShowExitDialog();
        channel.ExitDialog!.ExitButton!.OnClick.Invoke();
        Assert.True(host.Host.World.IsQuitting);
    }
}
