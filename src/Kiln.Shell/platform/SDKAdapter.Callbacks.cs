/*
 * Turns the channel SDK's callbacks into log lines and, for login, logout and payment outcomes,
 * into "kind|payload" messages that SendMessage splits and passes to the scripts. Two callbacks
 * act on the SDK instead: a confirmed exit ends the game, and privacy consent starts the platform
 * initialisation. The rest stop at the log.
 */
using Kiln.Shell.Resources;

namespace Kiln.Shell.Platform;

public partial class SDKAdapter
{
    // The channel SDK's callbacks. Each is logged as "title: <callback>, message: <details>".

    public void onInitSuccess() => Note(nameof(onInitSuccess), "");

    public void onInitFailed(string error) => Note(nameof(onInitFailed), error);

    public void onLoginSuccess(ChannelUser user)
    {
        Note(nameof(onLoginSuccess), $"user id {user.UserId}, user name {user.UserName}");
        // User 42 with token abc reaches the scripts as kind "LOGIN_SUCCEED" and payload "42,abc";
        // neither log line written on the way includes the token.
        SendMessage("LOGIN_SUCCEED|" + user.UserId + "," + user.Token);
    }

    public void onSwitchAccountSuccess(ChannelUser user)
    {
        Note(nameof(onSwitchAccountSuccess), $"user id {user.UserId}, user name {user.UserName}");
        SendMessage("SWITCH_ACCOUNT|" + user.UserId + "," + user.Token);
    }

    public void onLoginFailed(string error)
    {
        Note(nameof(onLoginFailed), error);
        // Nothing follows the bar, so the scripts get an empty payload and the error text stays in
        // the log.
        SendMessage("LOGIN_FAILED|");
    }

    public void onLogoutSuccess()
    {
        Note(nameof(onLogoutSuccess), "");
        SendMessage("LOGOUT_SUCCEED|");
    }

    public void onExitSuccess()
    {
        Note(nameof(onExitSuccess), "");
        _sdk?.TerminateGame();
    }

    public void onPrivaceAgree() => _sdk?.StartPlatformInit();

    public void onPrivaceRefuse() => Note(nameof(onPrivaceRefuse), "");

    public void onSucceed(string text) => Note(nameof(onSucceed), text);

    public void onFailed(string text) => Note(nameof(onFailed), text);

    public void onCallbackSuccess(string text) => Note(nameof(onCallbackSuccess), text);

    public void onCallbackFaild(string text) => Note(nameof(onCallbackFaild), text);

    public void onPaySuccess(string orderId, string receipt)
    {
        Note(nameof(onPaySuccess), "order " + orderId);
        // SendMessage cuts only at the first bar, so a receipt containing "|" still arrives whole.
        SendMessage("PAY_SUCCEED|" + orderId + "," + receipt);
    }

    public void onPayFailed(string orderId, string error)
    {
        Note(nameof(onPayFailed), "order " + orderId + ": " + error);
        SendMessage("PAY_FAILED|" + orderId);
    }

    public void onPayCancel(string orderId)
    {
        Note(nameof(onPayCancel), "order " + orderId);
        SendMessage("PAY_CANCEL|" + orderId);
    }

    private static void Note(string callback, string details) => Util.Log("title: " + callback + ", message: " + details);
}
