using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Kiln.Shell.Platform;

/// <summary>
/// The desktop channel's own small web service on the loopback address: the login page that issues
/// a user id and a signed token, the account switch, the purchase confirmation that issues a signed
/// receipt, and the endpoints that record role reports ("/role/{kind}") and data reports ("/report").
/// Requests are served on pool threads; the events are raised there too (the channel moves them to the
/// main thread). Forms carry the nonce of the page that was handed out, so no other page can sign in
/// or pay in the user's name.
/// </summary>
public sealed class ChannelService : IDisposable
{
    private const int MaxBody = 64 * 1024;

    /// <summary>Reports kept; older ones are dropped, so a page that keeps posting cannot fill memory.</summary>
    public const int MaxReports = 1000;
    private readonly HttpListener _listener = new();
    private readonly Action<string> _log;
    private readonly ConcurrentDictionary<string, Order> _orders = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Kind, string Body)> _reports = new();
    private readonly object _gate = new();
    private string _loginNonce = "";
    private ChannelUser? _user;
    private Task? _loop;

    private sealed record Order(string Id, string ProductId, int Amount, string Nonce)
    {
        public string? Receipt { get; set; }
        public bool Closed { get; set; }
    }

    public ChannelService(ChannelSigner signer, Action<string>? log = null)
    {
        Signer = signer ?? throw new ArgumentNullException(nameof(signer));
        _log = log ?? (_ => { });
    }

    public ChannelSigner Signer { get; }

    /// <summary>How long a login token is good for; its payload carries the end ("exp", Unix seconds) so that
    /// a game server holding the key can check it too.</summary>
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>The service's clock (replaceable for tests).</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The service's address, ending in "/"; empty before <see cref="Start"/>.</summary>
    public string BaseAddress { get; private set; } = "";

    /// <summary>The signed-in user, or null.</summary>
    public ChannelUser? CurrentUser
    {
        get { lock (_gate) return _user; }
    }

    /// <summary>The last <see cref="MaxReports"/> reports received, oldest first: ("role/enter_game", JSON) or ("report", body).</summary>
    public IReadOnlyList<(string Kind, string Body)> Reports => _reports.ToArray();

    /// <summary>A login (switched false) or an account switch (true) finished.</summary>
    public event Action<ChannelUser, bool>? LoggedIn;

    /// <summary>The user cancelled the login page.</summary>
    public event Action<string>? LoginFailed;

    /// <summary>An order was paid (order id, receipt), refused by the user (order id, null).</summary>
    public event Action<string, string?>? PurchaseFinished;

    /// <summary>Starts listening on a free loopback port.</summary>
    public void Start()
    {
        for (int attempt = 0; ; attempt++)
        {
            int port;
            using (var probe = new TcpListener(IPAddress.Loopback, 0))
            {
                probe.Start();
                port = ((IPEndPoint)probe.LocalEndpoint).Port;
            }
            var prefix = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add(prefix);
            try
            {
                _listener.Start();
                BaseAddress = prefix;
                break;
            }
            catch (HttpListenerException) when (attempt < 4)
            {
            }
        }
        _loop = Task.Run(ServeAsync);
        _log("channel service at " + BaseAddress);
    }

    /// <summary>A new login page address; only its nonce can sign in until the next one is made.</summary>
    public string NewLoginAddress()
    {
        var nonce = NewId();
        lock (_gate) _loginNonce = nonce;
        return BaseAddress + "login?s=" + nonce;
    }

    /// <summary>Signs the current user out; false when nobody was signed in.</summary>
    public bool Logout()
    {
        lock (_gate)
        {
            if (_user is null) return false;
            _log("logout: user " + _user.UserId);
            _user = null;
            return true;
        }
    }

    /// <summary>Creates an order and returns its id.</summary>
    /// <exception cref="ArgumentException">The product id is empty or too long, or the amount is not positive.</exception>
    public string CreateOrder(string productId, int amount)
    {
        if (string.IsNullOrWhiteSpace(productId) || productId.Length > 64) throw new ArgumentException("An order needs a product id of 1 to 64 characters.", nameof(productId));
        if (amount <= 0) throw new ArgumentException("An order's amount must be positive.", nameof(amount));
        var order = new Order(NewId(), productId, amount, NewId());
        _orders[order.Id] = order;
        _log($"order {order.Id}: {productId} for {amount}");
        return order.Id;
    }

    /// <summary>The confirmation page of an open order, or null when there is no such open order.</summary>
    public string? PayAddress(string orderId) =>
        _orders.TryGetValue(orderId ?? "", out var o) && !o.Closed ? $"{BaseAddress}pay?order={o.Id}&s={o.Nonce}" : null;

    /// <summary>True when the receipt's signature is the service's and its order was paid with that receipt.</summary>
    public bool Verify(string? receipt)
    {
        var payload = Signer.Open(receipt);
        if (payload is null) return false;
        try
        {
            using var doc = JsonDocument.Parse(payload);
            var id = doc.RootElement.GetProperty("order").GetString();
            return id is not null && _orders.TryGetValue(id, out var o) && o.Receipt == receipt;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// True when <paramref name="token"/> is a login token this service signed, it has not expired, and it is
    /// the token of the user signed in now: a logout or an account switch ends the old token.
    /// </summary>
    public bool VerifyToken(string? token)
    {
        var payload = Signer.Open(token);
        if (payload is null) return false;
        try
        {
            using var doc = JsonDocument.Parse(payload);
            if (!doc.RootElement.TryGetProperty("exp", out var exp) || !exp.TryGetInt64(out var end)) return false;
            if (Time.GetUtcNow().ToUnixTimeSeconds() >= end) return false;
        }
        catch (JsonException)
        {
            return false;
        }
        var user = CurrentUser;
        return user is not null && string.Equals(user.Token, token, StringComparison.Ordinal);
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            var (status, type, body) = await RouteAsync(context.Request).ConfigureAwait(false);
            var bytes = Encoding.UTF8.GetBytes(body);
            response.StatusCode = status;
            response.ContentType = type;
            response.Headers["Cache-Control"] = "no-store";
            response.ContentLength64 = bytes.Length;
            await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The page went away mid-answer.
        }
        finally
        {
            try { response.Close(); } catch (ObjectDisposedException) { }
        }
    }

    private async Task<(int, string, string)> RouteAsync(HttpListenerRequest request)
    {
        var path = request.Url?.AbsolutePath ?? "/";
        var method = request.HttpMethod;
        if (method == "GET" && path == "/login") return Html(ChannelPages.Login(request.QueryString["s"] ?? "", CurrentUser));
        if (method == "GET" && path == "/pay") return PayPage(request.QueryString["order"], request.QueryString["s"]);
        if (method != "POST") return (404, "text/plain", "not found");

        var (body, tooLarge) = await ReadBodyAsync(request).ConfigureAwait(false);
        if (tooLarge) return (413, "text/plain", "body too large");
        switch (path)
        {
            case "/login": return SignIn(Form(body), switched: false);
            case "/switch": return SignIn(Form(body), switched: true);
            case "/login/cancel":
                if (!TakeLoginNonce(Form(body).GetValueOrDefault("s"))) return Html(ChannelPages.Expired(), 403);
                _log("login cancelled by the user");
                LoginFailed?.Invoke("login cancelled by the user");
                return Html(ChannelPages.Done("Login cancelled."));
            case "/pay/confirm": return Pay(Form(body), paid: true);
            case "/pay/cancel": return Pay(Form(body), paid: false);
            case "/report":
                Keep("report", body);
                _log($"data report: {Encoding.UTF8.GetByteCount(body)} bytes of {request.ContentType ?? "no content type"}");
                return (200, "text/plain", "ok");
        }
        if (path.StartsWith("/role/", StringComparison.Ordinal) && path.Length > 6 && path.Length < 40)
        {
            var kind = path[6..];
            Keep("role/" + kind, body);
            _log("role report " + kind + ": " + DescribeRole(body));
            return (200, "text/plain", "ok");
        }
        return (404, "text/plain", "not found");
    }

    private void Keep(string kind, string body)
    {
        _reports.Enqueue((kind, body));
        while (_reports.Count > MaxReports) _reports.TryDequeue(out _);
    }

    private (int, string, string) SignIn(Dictionary<string, string> form, bool switched)
    {
        var name = (form.GetValueOrDefault("name") ?? "").Trim();
        if (!TakeLoginNonce(form.GetValueOrDefault("s"))) return Html(ChannelPages.Expired(), 403);
        if (!ChannelPages.IsValidName(name))
        {
            // The nonce stays good for a second try.
            lock (_gate) _loginNonce = form["s"];
            return Html(ChannelPages.Login(form["s"], CurrentUser, "A name has 1 to 24 letters, digits, '_' or '-'."), 400);
        }
        var id = UserIdFor(name);
        var now = Time.GetUtcNow();
        var token = Signer.Sign(JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["uid"] = id, ["name"] = name, ["iat"] = now.ToUnixTimeSeconds(), ["exp"] = (now + TokenLifetime).ToUnixTimeSeconds(),
        }));
        var user = new ChannelUser(id, name, token, switched ? "account switched" : "signed in");
        bool isSwitch;
        lock (_gate)
        {
            isSwitch = switched || (_user is not null && _user.UserId != id);
            _user = user;
        }
        _log((isSwitch ? "account switch" : "login") + ": user " + id + " (" + name + ")");
        LoggedIn?.Invoke(user, isSwitch);
        return Html(ChannelPages.Done($"Signed in as {name} (user {id})."));
    }

    private bool TakeLoginNonce(string? nonce)
    {
        lock (_gate)
        {
            if (string.IsNullOrEmpty(nonce) || _loginNonce.Length == 0 ||
                !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(nonce), Encoding.UTF8.GetBytes(_loginNonce)))
            {
                return false;
            }
            _loginNonce = "";
            return true;
        }
    }

    private (int, string, string) PayPage(string? orderId, string? nonce) =>
        _orders.TryGetValue(orderId ?? "", out var o) && !o.Closed && o.Nonce == nonce
            ? Html(ChannelPages.Pay(o.Id, o.ProductId, o.Amount, o.Nonce))
            : Html(ChannelPages.Expired(), 404);

    private (int, string, string) Pay(Dictionary<string, string> form, bool paid)
    {
        var id = form.GetValueOrDefault("order") ?? "";
        if (!_orders.TryGetValue(id, out var o) || o.Nonce != form.GetValueOrDefault("s")) return Html(ChannelPages.Expired(), 403);
        lock (o)
        {
            if (o.Closed) return Html(ChannelPages.Expired(), 409);
            o.Closed = true;
            if (paid)
            {
                o.Receipt = Signer.Sign(JsonSerializer.Serialize(new Dictionary<string, object>
                {
                    ["order"] = o.Id, ["product"] = o.ProductId, ["amount"] = o.Amount,
                    ["user"] = CurrentUser?.UserId ?? "", ["time"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
                }));
            }
        }
        _log($"order {o.Id} " + (paid ? "paid" : "cancelled"));
        PurchaseFinished?.Invoke(o.Id, o.Receipt);
        return Html(ChannelPages.Done(paid ? "Payment done (sandbox, nothing was charged)." : "Payment cancelled."));
    }

    /// <summary>A stable nine-digit user id for a name (names are compared without case).</summary>
    public static string UserIdFor(string name)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(name.ToLowerInvariant()));
        return (100_000_000 + BitConverter.ToUInt32(hash, 0) % 900_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string DescribeRole(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            string Field(string k) => doc.RootElement.TryGetProperty(k, out var v) ? v.ToString() : "?";
            return $"role_id={Field("role_id")} role_name={Field("role_name")} role_level={Field("role_level")} server_id={Field("server_id")} server_name={Field("server_name")}";
        }
        catch (JsonException)
        {
            return "(not JSON: " + json.Length + " characters)";
        }
    }

    private static async Task<(string, bool)> ReadBodyAsync(HttpListenerRequest request)
    {
        if (request.ContentLength64 > MaxBody) return ("", true);
        using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
        var buffer = new char[MaxBody + 1];
        int total = 0, n;
        while (total <= MaxBody && (n = await reader.ReadAsync(buffer.AsMemory(total, buffer.Length - total)).ConfigureAwait(false)) > 0) total += n;
        return total > MaxBody ? ("", true) : (new string(buffer, 0, total), false);
    }

    private static Dictionary<string, string> Form(string body)
    {
        var form = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            var key = WebUtility.UrlDecode(eq < 0 ? pair : pair[..eq]);
            form[key] = eq < 0 ? "" : WebUtility.UrlDecode(pair[(eq + 1)..]);
        }
        return form;
    }

    private static (int, string, string) Html(string page, int status = 200) => (status, "text/html; charset=utf-8", page);

    private static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();

    public void Dispose()
    {
        if (_listener.IsListening) _listener.Stop();
        _listener.Close();
    }
}
