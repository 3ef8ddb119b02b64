/*
 * Draws UI in the real window and judges it by the pixels of screenshots. Each test runs inside
 * the fixture's Run with the backend it hands over, starts a client, covers the loading screen
 * with a black overlay, steps the client and captures. The text test cuts a label into one cell
 * per character, compares the cells with each other and with characters the font cannot draw, then
 * measures how high a Thai tone mark sits. The mask test works out the hole from the material's
 * floats and checks pixels inside and around it.
 */
using System.Numerics;
using Kiln.Client.Tests.Support;
using static Kiln.Client.Tests.Support.TextInk;
using Kiln.Engine.Core;
using Kiln.Engine.HarfBuzz;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Shell.UI;
using Xunit.Abstractions;
using Picture = Kiln.Engine.Raylib.Tests.Support.Picture;
using WindowFactAttribute = Kiln.Engine.Raylib.Tests.Support.WindowFactAttribute;

namespace Kiln.Client.Tests;

/// <summary>Texts of other scripts and the spotlight's hole in the real window, read back from screenshots.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class MediaWindowTests
{
    private readonly WindowFixture _window;
    private readonly ITestOutputHelper _output;

    public MediaWindowTests(WindowFixture window, ITestOutputHelper output)
    {
        _window = window;
        _output = output;
    }

    /// <summary>An overlay canvas over the loading screen, black, with a child of the given size at its centre.</summary>
    private static (Node Root, Node Child) Overlay(Vector2 childSize)
    {
        var root = new Node("Media overlay", typeof(RectTransform));
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 5000;
        // Both tests rely on the black: white glyphs stand out against it as ink, and a hole in a
        // white mask shows it.
        root.AddComponent<Image>().Color = new Color(0, 0, 0, 1);
        var child = new Node("Child", typeof(RectTransform));
        child.SetParent(root);
        var rt = (RectTransform)child.Transform;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = childSize;
        return (root, child);
    }

    [WindowFact]
    public void Thai_and_Korean_texts_are_drawn_in_glyphs_not_missing_glyph_boxes()
    {
        // Three Hangul syllables and seven Thai characters, none of them a combining mark, so each
        // has a place of its own in the row and the text can be cut into ten cells.
        const string label = "한국어ภาษาไทย";
        _window.Run(backend =>
        {
            using var client = new ClientWorld(backend);
            client.Start();
            var (_, node) = Overlay(new Vector2(520, 80));
            var text = node.AddComponent<Text>();
            text.FontSize = 40;
            text.Color = new Color(1, 1, 1, 1);
            text.Value = label;
            client.Step();
            var shot = Capture(client, "media-thai-korean");
            var glyphs = Cells(shot, text, label.Length);

            const string missing = "\uE000\uE001\uE002\uE003";
            // Confirms that the private-use characters really are missing before their picture
            // serves as the reference.
            Assert.All(missing, c => Assert.False(text.ActiveFont.CanDraw(c)));
            text.Value = missing;
            client.Step();
            var tofu = Cells(Capture(client, "media-missing-glyphs"), text, missing.Length);
            // Only the first box is compared with the label below, so it has to stand for them
            // all.
            for (int j = 1; j < tofu.Count; j++) Assert.True(Difference(tofu[0], tofu[j]) < 0.2, "The missing-glyph stand-ins differ from each other.");
            for (int i = 0; i < glyphs.Count; i++)
            {
                // Length of a two-dimensional array is its total number of elements: a cell of 30
                // by 50 has 1500 and needs at least 60 inked pixels.
                Assert.True(Ink(glyphs[i]) >= glyphs[i].Length * 0.04, $"'{label[i]}' is not drawn.");
                Assert.True(Difference(glyphs[i], tofu[0]) > 0.3, $"'{label[i]}' looks like the missing-glyph box.");
                // The label holds the same Thai vowel at indices 4 and 6, and equal characters are
                // rightly drawn alike, so such pairs are skipped.
                for (int j = i + 1; j < glyphs.Count; j++)
                    if (label[i] != label[j]) Assert.True(Difference(glyphs[i], glyphs[j]) > 0.2, $"'{label[i]}' and '{label[j]}' are drawn alike.");
            }
            _output.WriteLine("Least difference from the box: " + glyphs.Min(g => Difference(g, tofu[0])).ToString("F2") + "; screenshot " + shot.Path);

            // Shaped in the window: a tone mark alone over its consonant comes down to where an upper vowel
            // would stand; over the vowel it stays high (drawn one glyph per character, both stand alike).
            Assert.IsType<HarfBuzzShaper>(TextShaping.Shaper);
            // The tone mark is the highest ink in both this text and the next, so the top inked
            // row gives its position.
            text.Value = "กี่";
            client.Step();
            int stacked = TopInk(Capture(client, "media-thai-stacked"), text);
            text.Value = "ก่";
            client.Step();
            int alone = TopInk(Capture(client, "media-thai-alone"), text);
            _output.WriteLine($"Top of the tone mark: {stacked} over the vowel, {alone} alone (window pixels, y down)");
            // Rows count downwards, so a lower mark has the larger number: with the stacked mark
            // at row 300, the lone one must start at row 304 or below.
            Assert.True(alone >= stacked + 4, $"the lone tone mark's top ({alone}) is not below the stacked one's ({stacked})");
            return 0;
        });
    }

    /// <summary>The topmost window row with ink inside the text's rectangle.</summary>
    private static int TopInk(Picture shot, Text text)
    {
        // The rectangle has y up and the screenshot y down, so YMax gives the top row. The loops
        // are clamped to the picture; a rectangle wholly outside it leaves nothing to scan and
        // ends in the failure below.
        var r = text.RectTransform.Rect;
        var topLeft = ToScreen(text.RectTransform, new Vector2(r.X, r.YMax));
        var bottomRight = ToScreen(text.RectTransform, new Vector2(r.XMax, r.Y));
        for (int y = Math.Max(0, (int)topLeft.Y); y < Math.Min(shot.Height, (int)bottomRight.Y); y++)
        {
            for (int x = Math.Max(0, (int)topLeft.X); x < Math.Min(shot.Width, (int)bottomRight.X); x++)
                if (IsInk(shot[x, y])) return y;
        }
        Assert.Fail($"'{text.Value}' left no ink in the window.");
        return -1;
    }

    [WindowFact]
    public void The_spotlight_hole_shows_what_lies_under_the_mask_and_nothing_else()
    {
        _window.Run(backend =>
        {
            using var client = new ClientWorld(backend);
            client.Start();
            // A zero size combined with anchors from zero to one stretches the child over the
            // whole overlay, so the white image covers all the black except where the mask opens
            // it.
            var (root, node) = Overlay(Vector2.Zero);
            var rt = (RectTransform)node.Transform;
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            var image = node.AddComponent<Image>();
            image.Color = new Color(1, 1, 1, 1);
            var mask = node.AddComponent<UIHollowMask>();
            mask.Set(100, 200, 160, 120, 0);
            client.Step();
            var shot = Capture(client, "media-hollow-mask");
            var m = image.Material!;
            // The hole in window pixels (y down), from the normalised floats the mask set.
            float cx = m.GetFloat("_centerX") * shot.Width, cy = (1 - m.GetFloat("_centerY")) * shot.Height;
            // The sizes are half extents, measured from the centre: 0.1 on a picture 1280 wide
            // gives hx 128 and a hole 256 pixels across.
            float hx = m.GetFloat("_sizeX") * shot.Width, hy = m.GetFloat("_sizeY") * shot.Height;
            // Keeps the area check meaningful: after the inset of 3 pixels a side, more than 34
            // pixels remain in each direction.
            Assert.True(hx > 20 && hy > 20, $"the hole is {hx * 2} x {hy * 2} pixels");
            var black = new Color32(0, 0, 0, 255);
            var white = new Color32(255, 255, 255, 255);
            // The inset keeps the blended pixels at the hole's edge out of the comparison.
            shot.AssertArea(new RectInt((int)(cx - hx + 3), (int)(cy - hy + 3), (int)(2 * hx - 6), (int)(2 * hy - 6)), black, 8);
            // Four points lie 4 pixels beyond the middle of each side, which catches a hole that
            // is too large or shifted; the last two, near opposite corners of the window, show
            // that the mask reaches that far.
            foreach (var (x, y) in new[] { (cx - hx - 4, cy), (cx + hx + 4, cy), (cx, cy - hy - 4), (cx, cy + hy + 4), (10f, 10f), (shot.Width - 10f, shot.Height - 10f) })
                shot.AssertPixel((int)x, (int)y, white, 8);
            _output.WriteLine($"Hole centre ({cx:F0}, {cy:F0}), size {2 * hx:F0} x {2 * hy:F0}; screenshot {shot.Path}");
            EngineObject.Destroy(root);
            return 0;
        });
    }

}
