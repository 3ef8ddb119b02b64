using System.Reflection;
using Kiln.Engine.Audio;
using Kiln.Engine.Core;
using Kiln.Lua.Binding;
using Kiln.Shell.Scene;
using Kiln.Shell.UI;

namespace Kiln.Shell.Script;

public static partial class LuaRegistration
{
    /// <summary>Languages, audio and the image and text effects.</summary>
    private static void AddMedia(LuaTypeRegistry r)
    {
        // Enabled() is the language manager's own member: the component's enabled switch of the same name stays out.
        var lang = Only(false, "Change", "Currency", "Current", "Enabled", "Font", "Initialize", "ENG", "KR", "TH", "VN", "ZH_CN", "ZH_HK");
        r.Add<LangManager>(new LuaTypeOptions
        {
            MemberFilter = m => lang.MemberFilter!(m) && !(m is PropertyInfo { Name: nameof(Component.Enabled) } p && p.DeclaringType == typeof(Component)),
        });
        r.Add<UIScrapeImage>(Only(false, "OnPointerDown", "OnPointerUp", "Reset", "onFinish", "onStart", "padding", "percent", "radius"));
        r.Add<UIFogImage>(Only(false, "GetPixelAlpha", "GetPixels", "Init", "SetPixel", "SetPixels", "alpha", "radius"));
        r.Add<UIHollowMask>(Only(false, "Play", "Set"));
        r.Add<UIStreamImage>(Only(false, "LoadStream", "LoadURL", "path"));
        r.Add<AudioSource>();
    }
}
