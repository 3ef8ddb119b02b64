namespace Kiln.Shell.Platform;

/// <summary>
/// The calls the adapter makes into a channel SDK. Results come back through the
/// <see cref="IChannelListener"/> set with <see cref="SetListener"/>, always on the main thread.
/// </summary>
public interface IChannelSDK
{
    /// <summary>Starts the SDK; reports <see cref="IChannelListener.onInitSuccess"/> or <see cref="IChannelListener.onInitFailed"/>.</summary>
    void Initialize();

    void SetListener(IChannelListener listener);

    /// <summary>Shows the channel's login; the result is a login, an account switch or a failure callback.</summary>
    void ShowLogin();

    /// <summary>Logs the current user out; reports <see cref="IChannelListener.onLogoutSuccess"/>.</summary>
    void Logout();

    /// <summary>True when the channel has its own exit dialog.</summary>
    bool HasExitDialog();

    /// <summary>Shows the exit dialog; confirming it reports <see cref="IChannelListener.onExitSuccess"/>.</summary>
    void ShowExitDialog();

    /// <summary>Ends the game.</summary>
    void TerminateGame();

    void ReportEnterGame(RoleData role);

    void ReportCreateRole(RoleData role);

    void ReportUpdateRole(RoleData role);

    /// <summary>The device identifier, the same on every run of this installation.</summary>
    string GetDeviceID();

    /// <summary>The platform-side start-up that waits for the user's privacy consent.</summary>
    void StartPlatformInit();

    /// <summary>Creates an order for <paramref name="productId"/> at <paramref name="amount"/> (smallest currency unit); returns its id.</summary>
    string CreateOrder(string productId, int amount);

    /// <summary>Asks the user to confirm paying the order; reports a pay success, failure or cancel.</summary>
    void Purchase(string orderId);

    /// <summary>True when <paramref name="receipt"/> was signed by the channel for a paid order.</summary>
    bool VerifyReceipt(string receipt);
}
