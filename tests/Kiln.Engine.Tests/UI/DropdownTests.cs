/*
 * Checks a dropdown from opening to closing, along with its value rules, a broken template and
 * copying. The test constructor builds the node tree a dropdown expects, with a caption and an
 * inactive template holding one sample item, and fills in three options. Opening copies that
 * template into a node named "Dropdown List" and puts a "Blocker" under the canvas root to catch
 * clicks elsewhere. CountingDropdown overrides the creation and destruction hooks, counts each
 * call and passes it on to the base class, so tests can see which hooks ran.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

/// <summary>A dropdown subclass that counts what the hooks see, as a shell dropdown does.</summary>
internal sealed class CountingDropdown : Dropdown
{
    public int RowsCreated;
    public int BlockersCreated;
    public int BlockersDestroyed;
    public readonly List<string> RowNames = new();

    protected override DropdownItem? CreateItem(DropdownItem itemTemplate)
    {
        var item = base.CreateItem(itemTemplate);
        RowsCreated++;
        return item;
    }

    protected override Node CreateBlocker(Canvas rootCanvas)
    {
        BlockersCreated++;
        return base.CreateBlocker(rootCanvas);
    }

    protected override void DestroyBlocker(Node blocker)
    {
        BlockersDestroyed++;
        // Closing the list resets the row count, so it tells how many rows the currently open list
        // has made.
        RowsCreated = 0;
        base.DestroyBlocker(blocker);
    }
}

public sealed class DropdownTests : IDisposable
{
    private readonly UiWorld _ui = new();
    private readonly CountingDropdown _dropdown;
    private readonly Text _caption;

    public DropdownTests()
    {
        var node = _ui.Add("Dropdown", size: new Vector2(300, 60), center: new Vector2(0, 300));
        node.AddComponent<Image>();
        _dropdown = node.AddComponent<CountingDropdown>();
        _caption = _ui.Add<Text>("Label", node, new Vector2(280, 50));
        var template = _ui.Add("Template", node, new Vector2(300, 400), new Vector2(0, -230));
        template.AddComponent<Image>();
        var viewport = _ui.Add("Viewport", template, new Vector2(300, 400));
        // Content hangs from the viewport's top edge with its pivot there, so it grows downwards
        // as rows are added.
        var content = _ui.Add("Content", viewport);
        ((RectTransform)content.Transform).SetLayout(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 60));
        var item = _ui.Add("Item", content);
        ((RectTransform)item.Transform).SetLayout(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 60));
        item.AddComponent<Image>();
        var toggle = item.AddComponent<Toggle>();
        var itemLabel = _ui.Add<Text>("Item Label", item, new Vector2(200, 40));
        // The template is only a pattern to copy, so it is hidden before the first Step and cannot
        // be drawn or clicked itself.
        template.SetActive(false);
        _dropdown.Template = (RectTransform)template.Transform;
        _dropdown.CaptionText = _caption;
        _dropdown.ItemText = itemLabel;
        // Added once the caption is linked; the first test expects the caption to show the first
        // option before anything is clicked.
        _dropdown.AddOptions(new[] { "红", "绿", "蓝" });
        _ = toggle;
        _ui.Step();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Looked up afresh on each use, so it is null whenever no list is open.
    /// </summary>
    private Node? Blocker => _ui.Root.Find("Blocker");

    [Fact]
    public void Opening_makes_a_row_per_option_over_a_blocker_and_the_blocker_closes_it()
    {
        Assert.Equal("红", _caption.Value);
        _ui.Click(_ui.Pixel(0, 300));

        Assert.True(_dropdown.IsExpanded);
        Assert.Equal(3, _dropdown.RowsCreated);
        Assert.Equal(1, _dropdown.BlockersCreated);
        Assert.NotNull(Blocker);
        var list = _dropdown.Node.Find("Dropdown List")!;
        // Only active children count as rows.
        var rows = list.Find("Viewport/Content")!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(new[] { "Item 0: 红", "Item 1: 绿", "Item 2: 蓝" }, rows.Select(r => r.Name));
        // Three rows of the sample item's height: 3 x 60 = 180.
        Assert.Equal(180, ((RectTransform)list.Find("Viewport/Content")!.Transform).Rect.Height, 2);

        // A click outside the list lands on the blocker.
        _ui.Click(_ui.Pixel(0, -600));
        // The template is centred at 300 - 230 = 70 and is 400 high, so it reaches down to -130
        // and a click at -600 misses it.
        Assert.False(_dropdown.IsExpanded);
        Assert.Null(Blocker);
        Assert.Equal(1, _dropdown.BlockersDestroyed);
        Assert.Equal(0, _dropdown.RowsCreated);
        Assert.Null(_dropdown.Node.Find("Dropdown List"));
    }

    [Fact]
    public void Choosing_a_row_sets_the_value_reports_it_and_closes_the_list()
    {
        var seen = new List<int>();
        _dropdown.OnValueChanged.AddListener(seen.Add);
        _ui.Click(_ui.Pixel(0, 300));
        var row = _dropdown.Node.Find("Dropdown List/Viewport/Content/Item 2: 蓝")!;
        var rt = (RectTransform)row.Transform;
        var world = rt.TransformPoint(Vector3.Zero);
        // World y grows up while window y grows down, so the point is flipped within the 1280
        // pixel height.
        _ui.Click(new Vector2(world.X, 1280 - world.Y));

        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal(2, _dropdown.Value);
        Assert.Equal("蓝", _caption.Value);
        Assert.False(_dropdown.IsExpanded);
        Assert.Null(Blocker);

        _dropdown.Value = 2;
        _dropdown.Value = 9;
        // Neither assignment reports: 2 is already the value, and 9 is limited to the last index,
        // which is 2 again.
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal(2, _dropdown.Value);
    }

    [Fact]
    public void A_template_without_an_item_toggle_is_reported_and_nothing_opens()
    {
        var bad = _ui.Add("Bad", _dropdown.Node);
        bad.SetActive(false);
        _dropdown.Template = (RectTransform)bad.Transform;
        var logged = new List<string>();
        void Listen(Kiln.Engine.Services.LogLevel l, string m) => logged.Add(m);
        Kiln.Engine.Services.EngineLog.MessageLogged += Listen;
        // The log event is static and outlives this test, so the listener must be removed even if
        // Show throws.
        try
        {
            _dropdown.Show();
        }
        finally
        {
            Kiln.Engine.Services.EngineLog.MessageLogged -= Listen;
        }
        Assert.False(_dropdown.IsExpanded);
        Assert.Contains(logged, m => m.Contains("Toggle") && m.Contains("'Bad'"));
    }

    [Fact]
    public void A_copy_of_a_dropdown_has_its_own_options_and_listeners()
    {
        int heard = 0;
        _dropdown.OnValueChanged.AddListener(_ => heard++);
        var copy = Node.Instantiate(_dropdown.Node, _ui.Root).GetComponent<Dropdown>()!;

        Assert.Equal(new[] { "红", "绿", "蓝" }, copy.Options.Select(o => o.Text));
        copy.Options.Add(new OptionData("黄"));
        Assert.Equal(3, _dropdown.Options.Count);
        // Index 3 exists only because the copy got a fourth option. The original's listener stays
        // silent, so listeners added in code are not carried over.
        copy.Value = 3;
        Assert.Equal(0, heard);
        // A reference to a node inside the copied tree is redirected to the matching node in the
        // copy.
        Assert.Same(copy.Node.Find("Label")!.GetComponent<Text>(), copy.CaptionText);
    }
}
