/*
 * Drives an input field through simulated clicks, keys and typed text, and checks its text, its
 * label, its events and its caret. The constructor wires the field to a label and a placeholder
 * and records both events in lists, so tests can compare whole histories. Input is queued on the
 * test world and takes effect when a frame is stepped; typing needs the field focused first.
 */
using System.Numerics;
using Kiln.Engine.Backend;
using Kiln.Engine.Input;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private readonly UiWorld _ui = new();
    private readonly InputField _field;
    private readonly Text _label;
    private readonly Text _placeholder;
    private readonly List<string> _changes = new();
    private readonly List<string> _ends = new();

    public InputFieldTests()
    {
        var node = _ui.Add("Input", size: new Vector2(400, 60));
        node.AddComponent<Image>();
        _field = node.AddComponent<InputField>();
        _label = _ui.Add<Text>("Text", node, new Vector2(380, 50));
        _label.FontSize = 24;
        _placeholder = _ui.Add<Text>("Placeholder", node, new Vector2(380, 50));
        _placeholder.Value = "Enter name...";
        _field.TextComponent = _label;
        _field.Placeholder = _placeholder;
        _field.OnValueChanged.AddListener(_changes.Add);
        _field.OnEndEdit.AddListener(_ends.Add);
        // Runs one frame so the new nodes are set up before a test clicks on them.
        _ui.Step();
    }

    public void Dispose() => _ui.Dispose();

    private void Focus() => _ui.Click(_ui.Pixel(0, 0));

    /// <summary>
    /// The key is held for one frame and released after it, so the release is left for the next
    /// step to see. Pressing the same key twice in a row still gives two separate presses.
    /// </summary>
    private void Key(KeyCode key)
    {
        _ui.Input.PressKey(key);
        _ui.Step();
        _ui.Input.ReleaseKey(key);
    }

    [Fact]
    public void Typing_backspace_and_enter_edit_the_text_and_end_the_edit()
    {
        Focus();
        Assert.True(_field.IsFocused);
        _ui.Input.Type("abc");
        _ui.Step();
        Assert.Equal("abc", _field.Text);
        Assert.Equal("abc", _label.Value);
        Assert.False(_placeholder.Enabled);

        Key(KeyCode.Backspace);
        // Puts the caret between a and b, so the X lands in the middle. Left, Home and End move
        // the caret without changing the text and so add nothing to the list of changes compared
        // below.
        Key(KeyCode.Left);
        _ui.Input.Type("X");
        _ui.Step();
        Assert.Equal("aXb", _field.Text);
        Key(KeyCode.Home);
        Key(KeyCode.Delete);
        Assert.Equal("Xb", _field.Text);
        Key(KeyCode.End);
        _ui.Input.Type("正");
        _ui.Step();

        Key(KeyCode.Enter);
        Assert.False(_field.IsFocused);
        // Text typed in one frame is one change.
        Assert.Equal(new[] { "abc", "ab", "aXb", "Xb", "Xb正" }, _changes);
        Assert.Equal(new[] { "Xb正" }, _ends);
    }

    [Fact]
    public void Losing_the_selection_ends_the_edit_and_escape_restores_the_text()
    {
        _field.Text = "start";
        _changes.Clear();
        Focus();
        _ui.Input.Type("!");
        _ui.Step();
        // A window corner outside the field: the click takes the selection away, which ends the
        // edit and keeps what was typed.
        _ui.Click(new Vector2(5, 5));
        Assert.False(_field.IsFocused);
        Assert.Equal(new[] { "start!" }, _ends);

        Focus();
        _ui.Input.Type("??");
        _ui.Step();
        Key(KeyCode.Escape);
        Assert.Equal("start!", _field.Text);
        // Escape goes back to the text this edit began with, "start!", not to the "start" assigned
        // earlier. It also reports the end of the edit, with the restored text, hence the second
        // equal entry.
        Assert.Equal(new[] { "start!", "start!" }, _ends);
    }

    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a.3-", "-123")]
    [InlineData(InputContentType.DecimalNumber, "1.2.3x", "1.23")]
    [InlineData(InputContentType.Alphanumeric, "a b_c9", "abc9")]
    [InlineData(InputContentType.Pin, "12ab34", "1234")]
    [InlineData(InputContentType.Standard, "a b", "a b")]
    public void The_content_type_filters_typed_characters(InputContentType type, string typed, string expected)
    {
        // Unfitting characters are dropped one by one and the rest kept. For integers, "-12a.3-"
        // loses the letter, the point and the second minus, as a minus counts only in front; for
        // decimals, "1.2.3x" keeps its first point and loses the second.
        _field.ContentType = type;
        Focus();
        _ui.Input.Type(typed);
        _ui.Step();
        Assert.Equal(expected, _field.Text);
    }

    [Fact]
    public void The_character_limit_and_password_masking_apply()
    {
        _field.CharacterLimit = 4;
        _field.ContentType = InputContentType.Password;
        Focus();
        _ui.Input.Type("secret");
        _ui.Step();
        // The field holds the real characters, cut to the first four, while the label shows one
        // asterisk for each of them.
        Assert.Equal("secr", _field.Text);
        Assert.Equal("****", _label.Value);
    }

    [Fact]
    public void The_caret_is_drawn_while_editing_and_blinks()
    {
        Focus();
        _ui.Input.Type("ab");
        _ui.Step();
        var caret = _label.Node.Find("Caret")!.GetComponent<Graphic>()!;
        var vh = new VertexHelper();
        // Refills the mesh and counts its quads, four vertices each. The later zero can come out
        // only because a refill starts from an empty helper instead of appending.
        int Quads()
        {
            caret.PopulateMesh(vh);
            return vh.CurrentVertCount / 4;
        }
        Assert.Equal(1, Quads());
        var v = new UIVertex();
        vh.PopulateUIVertex(ref v, 0);
        var w = new UIVertex();
        // Vertices 0 and 2 are opposite corners of the quad, so the mean of their X values is the
        // caret's middle. It must match character position 2, the place just behind "ab".
        vh.PopulateUIVertex(ref w, 2);
        Assert.Equal(_label.Generation.Characters[2].X, (v.Position.X + w.Position.X) / 2, 2);

        // Half a blink (0.425 s) later it is hidden, and shown again after the other half.
        _ui.Steps(27);
        Assert.Equal(0, Quads());
        _ui.Steps(27);
        Assert.Equal(1, Quads());

        Key(KeyCode.Enter);
        Assert.Equal(0, Quads());
    }
}
