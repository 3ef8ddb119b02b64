using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Lua;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Scene;

/// <summary>Localises the node's text when it first becomes active: the text is the answer of the script
/// function "lang_mgr.get_one" for (<see cref="module_"/>, <see cref="index_"/>); a nil answer keeps the
/// authored text.</summary>
public class UILanguageSelector : Component
{
    public const string METHOD_NAME = "lang_mgr.get_one";

    public string module_ = "";
    public int index_;

    protected override void Start()
    {
        var text = Node.GetComponent<Text>();
        if (text is null || string.IsNullOrEmpty(module_)) return;
        string? value;
        try
        {
            value = Util.InvokeLuaFunction<string>(METHOD_NAME, module_, index_);
        }
        catch (LuaException ex)
        {
            Util.LogError($"{METHOD_NAME}(\"{module_}\", {index_}) failed for '{Node.Name}': {ex.Message}");
            return;
        }
        if (value is not null) text.Value = value;
    }
}
