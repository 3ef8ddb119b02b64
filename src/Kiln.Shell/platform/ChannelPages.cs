/*
 * Builds the channel's pages as complete HTML strings, which ChannelService returns as responses
 * to its login, switch and payment routes. The public page builders encode the values they receive
 * and hand a body fragment to a shared wrapper that adds the head and style. No state is kept
 * here: the nonce and order id travel through hidden form fields and come back in the POST, where
 * the service checks them. Field names and form actions must therefore match what the service
 * reads and routes.
 */
using System.Net;

namespace Kiln.Shell.Platform;

/// <summary>
/// The HTML pages of the desktop channel. A finished page tells the web view through
/// <c>kiln.send("channel?done")</c> that it can be closed (in the system browser it only shows its text).
/// </summary>
internal static class ChannelPages
{
    /// <summary>The message a finished channel page sends to the game.</summary>
    public const string DoneMessage = "channel?done";

    /// <summary>
    /// Inlined into each page, since the service has no route for a stylesheet. The literal is not
    /// interpolated, so the CSS braces stand as they are.
    /// </summary>
    private const string Style = """
        <style>
        body{font-family:sans-serif;background:#1d2331;color:#eef;margin:0;display:flex;align-items:center;justify-content:center;height:100vh}
        .card{background:#2c3550;border-radius:14px;padding:28px 36px;min-width:300px;box-shadow:0 8px 30px #0008}
        h1{font-size:22px;margin:0 0 16px} p{margin:8px 0 16px;color:#c8cde0}
        input{font-size:18px;padding:8px;width:100%;box-sizing:border-box;border-radius:6px;border:0;margin-bottom:14px}
        button{font-size:17px;padding:9px 18px;border:0;border-radius:6px;background:#4f8cff;color:#fff;margin-right:8px;cursor:pointer}
        button.alt{background:#5b6175} .err{color:#ff8a80}
        </style>
        """;

    /// <summary>
    /// Only ASCII counts: "Ann_7" passes, while "", "a b" and "é" fail. The limit of 24 is repeated
    /// in the inputs' maxlength and the service's error text.
    /// </summary>
    public static bool IsValidName(string name) =>
        name.Length is >= 1 and <= 24 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>
    /// After a rejected name the service calls this again with the same, restored nonce and an
    /// error, so the user can retry.
    /// </summary>
    public static string Login(string nonce, ChannelUser? current, string? error = null)
    {
        var s = WebUtility.HtmlEncode(nonce);
        // Encoded here because the fragment goes into the form as markup.
        var err = error is null ? "" : $"<p class=\"err\">{WebUtility.HtmlEncode(error)}</p>";
        var form = current is null
            ? $"""
              <h1>Kiln desktop channel</h1><p>Sign in with a name: the channel gives you a user id.</p>{err}
              <form method="post" action="/login"><input type="hidden" name="s" value="{s}">
              <input id="name" name="name" placeholder="name" autofocus maxlength="24">
              <button id="login" type="submit">Log in</button></form>
              """
            : $"""
              <h1>Kiln desktop channel</h1><p>Signed in as <b>{WebUtility.HtmlEncode(current.UserName)}</b> (user {WebUtility.HtmlEncode(current.UserId)}).</p>{err}
              <form method="post" action="/login"><input type="hidden" name="s" value="{s}">
              <input type="hidden" name="name" value="{WebUtility.HtmlEncode(current.UserName)}">
              <button id="login" type="submit">Continue</button></form>
              <form method="post" action="/switch"><input type="hidden" name="s" value="{s}">
              <p>Or switch account:</p><input id="name" name="name" placeholder="other name" maxlength="24">
              <button id="switch" type="submit" class="alt">Switch account</button></form>
              """;
        // A separate form, as it posts to another route; that route also uses up the nonce.
        return Page("Login", form + $"""
            <form method="post" action="/login/cancel"><input type="hidden" name="s" value="{s}"><button id="cancel" class="alt" type="submit">Cancel</button></form>
            """);
    }

    /// <summary>
    /// The product and amount are only displayed; the POST carries order id and nonce, and the
    /// receipt uses the stored order.
    /// </summary>
    public static string Pay(string orderId, string productId, int amount, string nonce)
    {
        var o = WebUtility.HtmlEncode(orderId);
        var s = WebUtility.HtmlEncode(nonce);
        return Page("Payment", $"""
            <h1>Confirm purchase</h1><p>{WebUtility.HtmlEncode(productId)} for {amount} (sandbox: nothing is charged).</p>
            <form method="post" action="/pay/confirm" style="display:inline"><input type="hidden" name="order" value="{o}"><input type="hidden" name="s" value="{s}"><button id="confirm" type="submit">Pay</button></form>
            <form method="post" action="/pay/cancel" style="display:inline"><input type="hidden" name="order" value="{o}"><input type="hidden" name="s" value="{s}"><button id="cancel" class="alt" type="submit">Cancel</button></form>
            """);
    }

    /// <summary>
    /// With the $$ prefix only double braces interpolate, leaving the script's single braces
    /// literal. The message is sent after 600 ms, and not at all where window.kiln is missing.
    /// </summary>
    public static string Done(string text) => Page("Done", $$"""
        <h1>Kiln desktop channel</h1><p id="result">{{WebUtility.HtmlEncode(text)}}</p>
        <script>setTimeout(function(){ if (window.kiln) window.kiln.send("{{DoneMessage}}"); }, 600);</script>
        """);

    public static string Expired() => Page("Expired", "<h1>Kiln desktop channel</h1><p class=\"err\">This page has expired; start again from the game.</p>");

    /// <summary>
    /// Inserts title and body unencoded, so callers must encode values first.
    /// </summary>
    private static string Page(string title, string body) =>
        $"<!doctype html><html><head><meta charset=\"utf-8\"><title>{title}</title>{Style}</head><body><div class=\"card\">{body}</div></body></html>";
}
