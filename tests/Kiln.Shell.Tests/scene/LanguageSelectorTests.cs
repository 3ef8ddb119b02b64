/*
 * Checks that a UILanguageSelector fills its Text from the Lua function lang_mgr.get_one and keeps
 * the authored text when it gets none. A ScriptHost runs a small main.lua whose function answers,
 * returns nil or raises an error depending on the module name. The label is set up first and
 * resolved in the next step.
 */
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.Scene;
using Kiln.Shell.Tests.Script;

namespace Kiln.Shell.Tests.Scene;

public sealed class LanguageSelectorTests : IDisposable
{
    private readonly ScriptHost _h = new();

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData("title", 2, "title#2")]
    [InlineData("none", 1, "authored")]
    [InlineData("", 1, "authored")]
    [InlineData("boom", 1, "authored")]
    public void A_selector_asks_lang_mgr_get_one_for_its_text_and_keeps_the_authored_one_on_nil(string module, int index, string expected)
    {
        // For an empty module this function would answer "#1", so the authored text expected there
        // shows that the answer is not sought or not used.
        var lua = _h.FromFiles(("main.lua", """
            lang_mgr = {}
            function lang_mgr.get_one(module, index)
                if module == "boom" then error("no table") end
                if module == "none" then return nil end
                return module .. "#" .. index
            end
            function main() end
            """));
        lua.Initialize();
        var node = new Node("label", typeof(RectTransform));
        var text = node.AddComponent<Text>();
        text.Value = "authored";
        var selector = node.AddComponent<UILanguageSelector>();
        selector.module_ = module;
        selector.index_ = index;
        _h.Step();
        Assert.Equal(expected, text.Value);
        // A Lua error is logged with the call and its arguments and must not escape the step.
        if (module == "boom") Assert.Contains(_h.Log.Errors, e => e.Contains("lang_mgr.get_one(\"boom\", 1) failed", StringComparison.Ordinal));
    }
}
