/*
 * Brings back the outcomes of calls made on IChannelSDK, with SDKAdapter as the listener; a
 * Purchase, for example, ends in one of the three pay callbacks, whose orderId tells which order
 * it settles.
 */
namespace Kiln.Shell.Platform;

/// <summary>The callbacks a channel SDK makes to its listener (the adapter). Main thread.</summary>
public interface IChannelListener
{
    void onInitSuccess();
    void onInitFailed(string error);
    void onLoginSuccess(ChannelUser user);
    void onSwitchAccountSuccess(ChannelUser user);
    void onLoginFailed(string error);
    void onLogoutSuccess();
    void onExitSuccess();
    void onPrivaceAgree();
    void onPrivaceRefuse();
    void onSucceed(string text);
    void onFailed(string text);
    void onCallbackSuccess(string text);
    void onCallbackFaild(string text);
    void onPaySuccess(string orderId, string receipt);
    void onPayFailed(string orderId, string error);
    void onPayCancel(string orderId);
}
