using Kiln.Lua.Binding;
using Kiln.Shell.Platform;

namespace Kiln.Shell.Script;

public static partial class LuaRegistration
{
    /// <summary>The channel SDK adapter and the web view.</summary>
    private static void AddPlatform(LuaTypeRegistry r)
    {
        r.Add<SDKAdapter>(Only(false, "Bind", "CopyText", "GetDeviceID", "GetInstance", "Login", "Logout", "Order", "Purchase", "Report",
            "Upload", "Verify", "onCallbackFaild", "onCallbackSuccess", "onExit", "onExitSuccess", "onFailed", "onInitFailed", "onInitSuccess",
            "onLoginFailed", "onLoginSuccess", "onLogoutSuccess", "onPayCancel", "onPayFailed", "onPaySuccess", "onPrivaceAgree",
            "onPrivaceRefuse", "onSucceed", "onSwitchAccountSuccess"));
        // Scripts drive the web view of their own screens (a notice page that calls back into them).
        r.Add<UIWebView>(Only(false, "Show", "Load", "Close", "CallJS", "RegistJS", "UnregistJS", "OnJsCall", "top", "bottom", "left", "right"));
    }
}
