using System.Reflection;
using Kiln.Engine.Core;
using Kiln.Lua.Binding;
using Kiln.Shell.Scene;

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
    }
}
