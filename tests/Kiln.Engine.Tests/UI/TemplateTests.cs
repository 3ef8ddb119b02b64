/*
 * Turns JSON UI templates into live node trees with NodeTemplate.Parse and Instantiate, then
 * checks the components that come out. The longest test builds a whole screen, compares its layout
 * and references, and clicks its button through simulated input. The others use one-node templates
 * to check how single values are read and what the error says when a value is refused. Each test
 * gets its own headless world from the field initialiser, since xUnit makes a new instance per
 * test, and Dispose tears it down.
 */
using System.Numerics;
using Kiln.Engine.Rendering;
using Kiln.Engine.Scenes;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public sealed class UiTemplateTests : IDisposable
{
    private readonly Kiln.Engine.Backend.HeadlessWorld _w = new(1080, 1920);

    public void Dispose() => _w.Dispose();

    // The example of docs/formats-ui.md, section "UI templates".
    private const string Example = """
        {
          "name": "UIRoot", "tag": "UIRoot",
          "components": [
            {"type": "RectTransform"},
            {"type": "Canvas", "SortingOrder": 0},
            {"type": "CanvasScaler", "ReferenceResolution": [720, 1280], "MatchWidthOrHeight": 0},
            {"type": "GraphicRaycaster"}
          ],
          "children": [
            {"name": "Background", "components": [
              {"type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]},
              {"type": "Image", "Color": "#203040FF", "RaycastTarget": false}
            ]},
            {"name": "Title", "components": [
              {"type": "RectTransform", "AnchorMin": [0.5, 1], "AnchorMax": [0.5, 1], "Pivot": [0.5, 1],
               "AnchoredPosition": [0, -40], "SizeDelta": [600, 80]},
              {"type": "Text", "Value": "正在加载配置文件", "FontSize": 36, "Alignment": "MiddleCenter",
               "Color": [1, 1, 1, 1], "HorizontalOverflow": "Overflow"}
            ]},
            {"name": "OkButton", "components": [
              {"type": "RectTransform", "AnchoredPosition": [0, -200], "SizeDelta": [240, 80]},
              {"type": "Image", "Type": "Sliced"},
              {"type": "Button", "TargetGraphic": {"node": "OkButton", "component": "Image"},
               "Colors": {"NormalColor": "#FFFFFFFF", "HighlightedColor": "#F0F0F0FF", "PressedColor": "#C0C0C0FF",
                          "SelectedColor": "#F0F0F0FF", "DisabledColor": "#C0C0C080", "ColorMultiplier": 1, "FadeDuration": 0.1}}
            ], "children": [
              {"name": "Label", "components": [
                {"type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]},
                {"type": "Text", "Value": "OK", "FontSize": 30, "Alignment": "MiddleCenter", "Color": "#333333"}
              ]}
            ]}
          ]
        }
        """;

    [Fact]
    public void The_documented_example_builds_and_draws()
    {
        var root = NodeTemplate.Parse(Example, "example.json").Instantiate();
        var button = root.Find("OkButton")!.GetComponent<Button>()!;
        // The reference is written as a node name and a component type; it has to resolve to the
        // very Image on the built node.
        Assert.Same(root.Find("OkButton")!.GetComponent<Image>(), button.TargetGraphic);
        Assert.Equal(new Color(0xC0 / 255f, 0xC0 / 255f, 0xC0 / 255f, 1), button.Colors.PressedColor);
        var title = root.Find("Title")!.GetComponent<Text>()!;
        Assert.Equal(TextAnchor.MiddleCenter, title.Alignment);
        Assert.Equal(new Vector2(600, 80), title.RectTransform.Rect.Size);
        // Matching by width, the scale is 1080 / 720 = 1.5, and 1920 / 1.5 = 1280, so the root
        // rectangle equals the reference resolution exactly.
        Assert.Equal(new Vector2(720, 1280), ((RectTransform)root.Transform).Rect.Size);

        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _w.Step();
        // The title has eight characters, so a count above eight needs quads from other nodes too.
        Assert.True(UISystem.Current.LastFrame.Quads > 8);
        // The button's centre is 200 layout units below the middle, which is 300 pixels at scale
        // 1.5. Input pixels count y downwards, hence the plus.
        _w.Input.MoveTo(540, 960 + 300);
        _w.Input.Press();
        _w.Step();
        _w.Input.Release();
        _w.Step();
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("""{"type": "RawImage", "UvRect": [0, 0.5, 0.25, 0.5]}""", "(x:0, y:0.5, width:0.25, height:0.5)")]
    [InlineData("""{"type": "RawImage", "UvRect": {"X": 0.5, "Width": 0.5, "Height": 1}}""", "(x:0.5, y:0, width:0.5, height:1)")]
    public void Float_rectangles_read_as_arrays_or_objects(string component, string expected)
    {
        // With two dollar signs only double braces interpolate, so the single JSON braces stay
        // literal. The object case leaves out Y and expects it to read as 0.
        var root = NodeTemplate.Parse($$"""{"name": "R", "components": [{{component}}]}""", "r.json").Instantiate();
        Assert.Equal(expected, root.GetComponent<RawImage>()!.UvRect.ToString());
    }

    [Fact]
    public void Bad_values_name_the_member_and_the_file()
    {
        // Parsing and building are both inside the lambda, so the test holds whichever of them
        // throws.
        var ex = Assert.Throws<TemplateFormatException>(() => NodeTemplate.Parse(
            """{"name": "R", "components": [{"type": "VerticalLayoutGroup", "Padding": [1, 2, 3]}]}""", "bad.json").Instantiate());
        Assert.Contains("bad.json", ex.Message);
        Assert.Contains("Padding", ex.Message);

        var ex2 = Assert.Throws<TemplateFormatException>(() => NodeTemplate.Parse(
            """{"name": "R", "components": [{"type": "Text", "Alignment": "Middle"}]}""", "bad2.json").Instantiate());
        // The template says only Middle, so MiddleCenter can reach the message only as a name the
        // reader offers.
        Assert.Contains("MiddleCenter", ex2.Message);
    }
}
