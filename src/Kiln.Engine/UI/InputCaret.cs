using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>The caret of an input field: a thin bar drawn over the field's text component, on a child node of it
/// that covers the same rectangle.</summary>
internal sealed class InputCaret : Graphic
{
    private bool _shown;
    private float _width = 2;
    private Text? _text;

    public InputField? Owner { get; private set; }

    public int Position { get; private set; } = -1;

    public static InputCaret Create(InputField owner, Text text)
    {
        var node = new Node("Caret", typeof(RectTransform));
        node.SetParent(text.Node);
        var rt = (RectTransform)node.Transform;
        rt.SetLayout(Vector2.Zero, Vector2.One, text.RectTransform.Pivot, Vector2.Zero, Vector2.Zero);
        var caret = node.AddComponent<InputCaret>();
        caret.Owner = owner;
        caret._text = text;
        caret.RaycastTarget = false;
        return caret;
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        if (source is InputCaret c)
        {
            Owner = Node.GetComponentInParent<InputField>();
            _text = Node.Parent?.GetComponent<Text>() ?? c._text;
        }
    }

    public void Show(bool shown, int position, float width, Color color)
    {
        if (_shown == shown && Position == position && _width == width && Color == color && !shown) return;
        _shown = shown;
        Position = position;
        _width = width;
        Color = color;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (!_shown || _text is null || IsNull(_text)) return;
        var g = _text.Generation;
        if (g.Characters.Count == 0 || g.Lines.Count == 0) return;
        var c = g.Characters[Math.Clamp(Position, 0, g.Characters.Count - 1)];
        int line = c.Line < 0 ? (_text.Value.Length == 0 ? 0 : -1) : c.Line;
        if (line < 0) return;
        var l = g.Lines[line];
        // The caret node covers the text's rectangle with the same pivot, so the text's units are this node's.
        var min = new Vector2(c.X - _width * 0.5f, l.TopY - l.Height);
        var max = new Vector2(c.X + _width * 0.5f, l.TopY);
        AddQuad(vh, min, max, Color, Vector2.Zero, Vector2.One);
    }
}
