/*
 * Checks that a dropdown can be driven from Lua: options are queued on a UIDropdown, pushed to the
 * ChinarDropdown on the same node by a refresh, and choices and rows are reported to script
 * functions. The constructor builds the node tree by hand and leaves three Lua tables, calls, rows
 * and items, that two recording functions fill. Tests register functions through AddEvent, act
 * from Lua or C#, and compare those tables with the state of the two components. The tables only
 * grow, so later expectations in a test include the earlier entries.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Lua;
using Kiln.Shell.Tests.Script;
using Kiln.Shell.UI;

namespace Kiln.Shell.Tests.UI;

/// <summary>A scripted dropdown: options and callbacks come from Lua, as a screen script sets them.</summary>
public sealed class DropdownTests : IDisposable
{
    private readonly ScriptHost _h = new();
    private readonly LuaState _lua;
    private readonly ChinarDropdown _dropdown;
    private readonly UIDropdown _ui;
    private readonly Text _caption;

    public DropdownTests()
    {
        _lua = _h.FromFiles(("main.lua", "")).ScriptState!;
        var root = new Node("UIRoot", typeof(RectTransform));
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var node = Add("Dropdown", root, new Vector2(300, 60));
        node.AddComponent<Image>();
        _dropdown = node.AddComponent<ChinarDropdown>();
        _ui = node.AddComponent<UIDropdown>();
        _caption = Add("Label", node, new Vector2(280, 50)).AddComponent<Text>();
        var template = Add("Template", node, new Vector2(300, 400));
        template.AddComponent<Image>();
        var content = Add("Content", template, Vector2.Zero);
        ((RectTransform)content.Transform).SetLayout(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 60));
        var item = Add("Item", content, Vector2.Zero);
        ((RectTransform)item.Transform).SetLayout(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 60));
        item.AddComponent<Toggle>();
        var itemLabel = Add("Item Label", item, new Vector2(200, 40)).AddComponent<Text>();
        // The list pattern is switched off; a test later looks for the opened list under another
        // name, "Dropdown List".
        template.SetActive(false);
        _dropdown.Template = (RectTransform)template.Transform;
        _dropdown.CaptionText = _caption;
        _dropdown.ItemText = itemLabel;
        _lua.SetGlobal("dropdown", _ui);
        // Set up before any AddEvent call, because tests pass record and decorate by name and Lua
        // would hand over nil for an undefined global.
        _lua.DoString("""
            calls, rows, items = {}, {}, {}
            function record(i) calls[#calls + 1] = i end
            function decorate(text, item) rows[#rows + 1] = text; items[#items + 1] = item end
            """);
        _h.Step();
    }

    public void Dispose() => _h.Dispose();

    private static Node Add(string name, Node parent, Vector2 size)
    {
        var n = new Node(name, typeof(RectTransform));
        n.SetParent(parent);
        ((RectTransform)n.Transform).SizeDelta = size;
        return n;
    }

    private string Calls() => Lua("table.concat(calls, ',')");

    /// <summary>
    /// Goes through the global result because DoString is used here only to run code; a nil result
    /// reads as an empty string, and an empty table joins to one too.
    /// </summary>
    private string Lua(string expression)
    {
        _lua.DoString("result = " + expression);
        return _lua.GetGlobal<string>("result") ?? "";
    }

    /// <summary>
    /// The added options are only pending until Refresh, so it closes the chunk; the three get
    /// indexes 0 to 2.
    /// </summary>
    private void ThreeOptions() => _lua.DoString("""
        dropdown:AddOption("红")
        dropdown:AddOption("绿")
        dropdown:AddOption("蓝")
        dropdown:Refresh()
        """);

    [Fact]
    public void Showing_a_new_item_reaches_the_function_through_the_value_change_and_again_directly()
    {
        ThreeOptions();
        _lua.DoString("dropdown:AddEvent(record)");

        _lua.DoString("dropdown:ShowDropItem(2)");
        // The value moves from 0 to 2, so the listener fires once, and ShowDropItem then calls the
        // function itself.
        Assert.Equal("2,2", Calls());
        Assert.Equal(2, _dropdown.Value);
        Assert.Equal("蓝", _caption.Value);

        // The same index again changes nothing, so only the direct call comes.
        _ui.ShowDropItem(2);
        Assert.Equal("2,2,2", Calls());

        // Missing options do nothing.
        _ui.ShowDropItem(3);
        _ui.ShowDropItem(-1);
        Assert.Equal("2,2,2", Calls());

        // A choice made in the list comes through the value change alone, 0-based.
        _dropdown.Value = 0;
        Assert.Equal("2,2,2,0", Calls());
    }

    [Fact]
    public void A_second_function_replaces_the_first_and_a_missing_one_or_dropdown_is_ignored()
    {
        ThreeOptions();
        _lua.DoString("""
            other = {}
            dropdown:AddEvent(record)
            dropdown:AddEvent(function(i) other[#other + 1] = i end)
            dropdown:ShowDropItem(1)
            dropdown:AddEvent(nil, decorate)
            """);
        // The first function was replaced before ShowDropItem(1) ran, so only the second hears it,
        // twice.
        Assert.Equal("", Calls());
        Assert.Equal("1,1", Lua("table.concat(other, ',')"));
        // A nil value function makes AddEvent drop the whole call: the row function beside it is
        // not stored, and the single listener from before remains.
        Assert.Null(_dropdown.brocast);
        Assert.Equal(1, _dropdown.OnValueChanged.ListenerCount);

        // With no ChinarDropdown on the node, these calls must pass without error and store no
        // function.
        var bare = new Node("No dropdown").AddComponent<UIDropdown>();
        _lua.SetGlobal("bare", bare);
        _lua.DoString("bare:AddEvent(record, decorate); bare:AddOption('x'); bare:Refresh(); bare:ShowDropItem(0)");
        Assert.Null(bare.func);
        Assert.Null(bare.mDropdown);
        Assert.Equal("", Calls());
    }

    [Fact]
    public void The_row_function_sees_each_rows_option_text_and_the_count_restarts_when_the_list_closes()
    {
        ThreeOptions();
        _lua.DoString("dropdown:AddEvent(record, decorate)");

        _dropdown.Show();
        Assert.True(_dropdown.IsExpanded);
        // Show makes the rows at once, with no frame in between, and count goes up by one for each
        // row handed to the function.
        Assert.Equal("红,绿,蓝", Lua("table.concat(rows, ',')"));
        Assert.Equal(3, _dropdown.count);
        // The n-th item handed over is the n-th row of the list.
        Assert.Equal("Item 0: 红,Item 1: 绿,Item 2: 蓝", Lua("items[1].Node.Name .. ',' .. items[2].Node.Name .. ',' .. items[3].Node.Name"));

        _dropdown.Hide();
        // The closed state is read one frame after Hide, not straight after the call.
        _h.Step();
        Assert.False(_dropdown.IsExpanded);
        Assert.Equal(0, _dropdown.count);

        // Opening again counts from the first row once more.
        _dropdown.Show();
        Assert.Equal("红,绿,蓝,红,绿,蓝", Lua("table.concat(rows, ',')"));
        Assert.Equal(3, _dropdown.count);
        Assert.Equal("", Calls());
    }

    [Fact]
    public void A_failing_row_function_is_logged_and_every_row_is_still_made()
    {
        ThreeOptions();
        _lua.DoString("dropdown:AddEvent(record, function(text) error('no row for ' .. text) end)");

        _dropdown.Show();

        // Inactive children are filtered out, so that only the rows made for options are compared.
        var rows = _dropdown.Node.Find("Dropdown List/Content")!.Children.Where(c => c.ActiveSelf).Select(c => c.Name);
        Assert.Equal(new[] { "Item 0: 红", "Item 1: 绿", "Item 2: 蓝" }, rows);
        Assert.Equal(3, _h.Log.Errors.Count(e => e.Contains("no row for")));
    }

    [Fact]
    public void Pending_options_show_only_after_a_refresh_and_clear_empties_both_lists()
    {
        _lua.DoString("""
            dropdown:AddOption("a")
            dropdown:AddOption("b")
            dropdown:AddOption("a")
            dropdown:AddOption("c")
            dropdown:RemoveOption("a")
            dropdown:RemoveOption("zzz")
            """);
        // Removal takes the first match only: a, b, a, c becomes b, a, c, and an unknown text
        // changes nothing.
        Assert.Equal(new[] { "b", "a", "c" }, _ui.mOptions.Select(o => o.Text));
        Assert.Empty(_dropdown.Options);

        _ui.Refresh();
        Assert.Equal(new[] { "b", "a", "c" }, _dropdown.Options.Select(o => o.Text));
        Assert.Equal("b", _caption.Value);

        // Later changes wait for the next refresh.
        _ui.AddOption("d");
        _ui.RemoveOption("b");
        Assert.Equal(new[] { "b", "a", "c" }, _dropdown.Options.Select(o => o.Text));

        _ui.Clear();
        Assert.Empty(_ui.mOptions);
        Assert.Empty(_dropdown.Options);
        Assert.Equal("", _caption.Value);
    }

    [Fact]
    public void Destroying_the_node_releases_both_script_functions()
    {
        ThreeOptions();
        _lua.DoString("dropdown:AddEvent(record, decorate)");
        var func = _ui.func!;
        var brocast = _dropdown.brocast!;
        Assert.True(func != null && brocast != null);

        EngineObject.DestroyImmediate(_ui.Node);

        // The local still holds the object, so == null can only be true because the type's own
        // operator reports a released function; Assert.Null would look at the reference.
        Assert.True(func == null, "the value function is still live");
        Assert.True(brocast == null, "the row function is still live");
    }
}
