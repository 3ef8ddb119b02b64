/*
 * Plays the channel's side in the adapter tests, so that a whole call sequence can be compared
 * with a list of words. Role reports also keep their RoleData, and the listener is kept for
 * identity checks. GetDeviceID, CreateOrder and VerifyReceipt just return an answer and leave no
 * entry.
 */
using Kiln.Shell.Platform;

namespace Kiln.Shell.Tests.Platform;

/// <summary>A channel SDK that records the calls made into it, in order.</summary>
internal sealed class RecordingChannel : IChannelSDK
{
    public List<string> Calls { get; } = [];
    public List<RoleData> Roles { get; } = [];
    public IChannelListener? Listener { get; private set; }
    /// <summary>
    /// The answer HasExitDialog gives, false unless a test sets it.
    /// </summary>
    public bool ExitDialog { get; set; }

    public void Initialize() => Calls.Add("initialise");
    public void SetListener(IChannelListener listener)
    {
        Calls.Add("listener");
        Listener = listener;
    }
    public void ShowLogin() => Calls.Add("login");
    public void Logout() => Calls.Add("logout");
    public bool HasExitDialog()
    {
        Calls.Add("has exit dialog");
        return ExitDialog;
    }
    public void ShowExitDialog() => Calls.Add("exit dialog");
    public void TerminateGame() => Calls.Add("terminate");
    public void ReportEnterGame(RoleData role) => Role("enter game", role);
    public void ReportCreateRole(RoleData role) => Role("create role", role);
    public void ReportUpdateRole(RoleData role) => Role("update role", role);
    public string GetDeviceID() => "device-1";
    public void StartPlatformInit() => Calls.Add("platform init");
    public string CreateOrder(string productId, int amount) => "order-" + productId;
    public void Purchase(string orderId) => Calls.Add("purchase " + orderId);
    public bool VerifyReceipt(string receipt) => receipt == "good";

    /// <summary>
    /// Roles[i] belongs to the i-th report, not to Calls[i], since Calls also holds the other
    /// calls.
    /// </summary>
    private void Role(string call, RoleData role)
    {
        Calls.Add(call);
        Roles.Add(role);
    }
}
