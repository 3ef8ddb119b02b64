/*
 * Checks the image and text effects through the pixels, material values and mesh vertices they
 * produce. Scratch cards and fog work on pixel alpha, the spotlight on shader values and its mesh,
 * and letter spacing and gradients on the vertices of a text. Cards are plain white, opaque
 * images, so lowered alpha comes from the effect or from a value the test sets itself. Scratch
 * cards also use a Lua host, since finishing one calls a script function that raises a global
 * counter.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Shell.Tests.Script;
using Kiln.Shell.UI;

namespace Kiln.Shell.Tests.UI;

public sealed class ImageEffectsTests : IDisposable
{
    private readonly ScriptHost _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>An opaque white w x h image on its own node of the same size.</summary>
    private static (Node Node, Image Image) Card(int w, int h, float rectW = 0, float rectH = 0)
    {
        var pixels = new byte[w * h * 4];
        Array.Fill(pixels, (byte)255);
        var texture = new Texture(w, h, pixels) { Name = "card" };
        var node = new Node("card", typeof(RectTransform));
        ((RectTransform)node.Transform).SizeDelta = new Vector2(rectW > 0 ? rectW : w, rectH > 0 ? rectH : h);
        var image = node.AddComponent<Image>();
        image.Sprite = Sprite.Create(texture, "card");
        return (node, image);
    }

    /// <summary>
    /// Rows are stored from the top with four bytes a pixel and alpha last. For (0, 0) on 20 x 20
    /// that is row 19, byte 19 * 20 * 4 + 3 = 1523.
    /// </summary>
    private static byte AlphaAt(Texture t, int x, int yFromBottom) => t.Pixels[((t.Height - 1 - yFromBottom) * t.Width + x) * 4 + 3];

    /// <summary>
    /// Order matters: Initialize runs main.lua, which defines done, before GetFunction looks it up,
    /// and setup runs before the first step, so that the card's area is worked out with the padding
    /// already set.
    /// </summary>
    private UIScrapeImage Scratch(int w, int h, Action<UIScrapeImage> setup, bool withFinish)
    {
        var lua = _h.FromFiles(("main.lua", "finished = 0\nfunction done() finished = finished + 1 end\nfunction main() end"));
        lua.Initialize();
        var (node, _) = Card(w, h);
        var card = node.AddComponent<UIScrapeImage>();
        setup(card);
        if (withFinish) card.onFinish = lua.GetFunction("done");
        _h.Step();
        return card;
    }

    private int Finished => _h.Facade.GetManager<Kiln.Shell.Script.LuaManager>()!.ScriptState!.GetGlobal<int>("finished");

    [Fact]
    public void A_scratch_card_finishes_once_the_whole_capped_share_is_revealed()
    {
        var card = Scratch(20, 20, c => { c.percent = 1.5f; c.radius = 10; }, withFinish: true);
        // The share of 1.5 is capped at 1, so all 20 * 20 = 400 pixels must go.
        Assert.Equal((1f, 400, new RectInt(0, 0, 20, 20)), (card.percent, card.mTotalPixels, card.mInteraction));
        var original = card.mSprite!.Texture;

        card.Erase(10, 10);
        // A disc of radius 10 covers about 314 of the 400 pixels and leaves the corners.
        Assert.InRange(card.mChangePixels, 250, 399);
        Assert.True(card.Enabled);
        foreach (var (x, y) in new[] { (0, 0), (19, 0), (0, 19), (19, 19) }) card.Erase(x, y);
        // The strokes overlap, so an exact 400 shows that a pixel counts once, when it is first
        // cleared.
        Assert.Equal(400, card.mChangePixels);
        Assert.Equal((false, 1), (card.Enabled, Finished));
        // The image's own texture is never written: the card is a copy.
        Assert.All(original.Pixels, b => Assert.Equal(255, b));

        card.Reset();
        Assert.Equal((true, 0), (card.Enabled, card.mChangePixels));
        Assert.Equal(255, AlphaAt(card.mTexture!, 10, 10));
    }

    [Fact]
    public void Strokes_count_only_from_inside_the_padded_area_and_an_empty_area_never_finishes()
    {
        var card = Scratch(40, 20, c => { c.padding = new RectOffset(10, 10, 0, 0); c.radius = 3; }, withFinish: true);
        // 40 wide less 10 on each side leaves x from 10 to 29.
        Assert.Equal(new RectInt(10, 0, 20, 20), card.mInteraction);
        // This stroke reaches x = 5 at most, so it clears pixels but none that count.
        card.Erase(2, 10);
        Assert.Equal(0, card.mChangePixels);
        Assert.Equal(0, AlphaAt(card.mTexture!, 2, 10));
        card.Erase(20, 10);
        Assert.True(card.mChangePixels > 0);

        // Row 0 is the bottom row; strokes past the edges touch nothing outside.
        card.radius = 1;
        card.Erase(0, 0);
        Assert.Equal((0, 255), (AlphaAt(card.mTexture!, 0, 0), AlphaAt(card.mTexture!, 0, 19)));
        card.Erase(-100, 500);

        // Padding of 20 on both sides uses up the width of 40. Zero pixels cleared out of zero
        // must not pass for a finished card.
        card.padding = new RectOffset(20, 20, 0, 0);
        card.Reset();
        Assert.Equal(0, card.mTotalPixels);
        card.radius = 30;
        card.Erase(20, 10);
        Assert.True(card.Enabled);
        Assert.Equal(0, Finished);
    }

    [Fact]
    public void The_held_pointer_scratches_the_card_under_it()
    {
        _h.FromFiles(("main.lua", "function main() end")).Initialize();
        var root = new Node("UIRoot", typeof(RectTransform));
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var (node, _) = Card(100, 60);
        node.SetParent(root);
        ((RectTransform)node.Transform).AnchoredPosition = Vector2.Zero;
        var card = node.AddComponent<UIScrapeImage>();
        card.radius = 5;
        _h.Step();
        var input = _h.W.Headless.Input;
        // The window is 540 x 960: its centre is the card's centre, pixel (50, 30); 20 pixels right is (70, 30).
        input.MoveTo(270, 480);
        input.Press();
        _h.Step();
        input.MoveTo(290, 480);
        _h.Step();
        input.Release();
        _h.Step();
        // Released and moved 20 left and 10 up from the centre, the pointer is over pixel (30,
        // 40), which must stay opaque. Screen y grows downwards, texture y upwards.
        input.MoveTo(250, 470);
        _h.Step();
        Assert.False(card.mIsDown);
        Assert.Equal((0, 0, 255), (AlphaAt(card.mTexture!, 50, 30), AlphaAt(card.mTexture!, 70, 30), AlphaAt(card.mTexture!, 30, 40)));
    }

    [Fact]
    public void Without_an_onFinish_the_count_grows_and_the_card_stays_on()
    {
        // Radius 20 clears all 100 pixels at once, yet with no function to call the card is not
        // switched off.
        var card = Scratch(10, 10, c => c.radius = 20, withFinish: false);
        card.Erase(5, 5);
        Assert.Equal((100, true), (card.mChangePixels, card.Enabled));
    }

    [Fact]
    public void Fog_is_cleared_with_a_soft_edge_and_only_ever_thinned()
    {
        var (node, _) = Card(100, 100, 200, 200);
        var fog = node.AddComponent<UIFogImage>();
        fog.Init();
        Assert.Equal(new Vector2(2, 2), fog.mScale);
        // Pixel (77, 55) lies 27.5 pixels from the brush centre (50, 50) and is thinned beforehand.
        var t = fog.mTexture!;
        // Presets pixel (80, 60) to alpha 51, or 0.2, with row 99 - 60 counted from the top. The
        // brush must leave it so rather than raise it.
        t.Pixels[((99 - 60) * 100 + 80) * 4 + 3] = 51;
        fog.SetPixel(Vector2.Zero);
        // Turns a pixel into a position relative to the centre: a pixel is 2 units wide, and the 1
        // added aims at its middle. Pixel 65 gives 31.
        float At(int px, int py) => fog.GetPixelAlpha(new Vector2((px - 50) * 2 + 1, (py - 50) * 2 + 1));
        Assert.Equal(0f, At(50, 50));
        Assert.Equal(0f, At(65, 50));
        Assert.InRange(At(77, 55), 0.4f, 0.5f);
        Assert.Equal(1f, At(90, 50));
        Assert.Equal(51 / 255f, At(80, 60));
        Assert.Equal(0f, fog.GetPixelAlpha(new Vector2(5000, 0)));

        var saved = fog.GetPixels();
        // Index 50 * 100 + 50 is the pixel at the brush centre. Init then brings the full fog
        // back, so the zero read later comes from SetPixels.
        Assert.Equal(0f, saved[50 * 100 + 50].a);
        fog.Init();
        Assert.Equal(1f, At(50, 50));
        fog.SetPixels(saved);
        Assert.Equal(0f, At(50, 50));
        Assert.Throws<ArgumentException>(() => fog.SetPixels(new Color[3]));
    }

    /// <summary>
    /// Centre and half size of the hole as fractions of the 720 x 1280 rectangle, measured from a
    /// corner. An 80 x 60 target at (100, 200) from the centre gives x (360 + 100) / 720 and half
    /// width 40 / 720.
    /// </summary>
    private static Vector4 Hole(Image image) => new(image.Material!.GetFloat("_centerX"), image.Material.GetFloat("_centerY"),
        image.Material.GetFloat("_sizeX"), image.Material.GetFloat("_sizeY"));

    [Fact]
    public void The_spotlight_shrinks_from_the_screen_onto_its_target_in_its_animation_time()
    {
        var (node, image) = Card(4, 4, 720, 1280);
        var mask = node.AddComponent<UIHollowMask>();
        mask.Play();
        Assert.False(mask.Enabled);

        mask.Set(100, 200, 80, 60, 0);
        AssertClose(new Vector4(460f / 720, 840f / 1280, 40f / 720, 30f / 1280), Hole(image));
        mask.Play();
        Assert.True(mask.Enabled);
        AssertClose(new Vector4(0.5f, 0.5f, 0.5f, 0.5f), Hole(image));
        // Half of the 0.15 s run, so each value is midway: x (360 + 460) / 2 = 410, half width
        // (360 + 40) / 2 = 200.
        _h.W.Headless.Step(0.075);
        AssertClose(new Vector4(410f / 720, 740f / 1280, 200f / 720, 335f / 1280), Hole(image));
        _h.W.Headless.Step(0.075);
        AssertClose(new Vector4(460f / 720, 840f / 1280, 40f / 720, 30f / 1280), Hole(image));
        Assert.False(mask.Enabled);

        // The mesh leaves the hole out: four bands around it, nothing inside.
        var vh = new VertexHelper();
        image.PopulateMesh(vh);
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        Assert.Equal(24, stream.Count);
        for (int q = 0; q < stream.Count; q += 6)
        {
            // The middle of each band's first triangle is tested against the hole, 100 ± 40 by 200
            // ± 30.
            var c = (stream[q].Position + stream[q + 1].Position + stream[q + 2].Position) / 3;
            Assert.False(c.X > 60 && c.X < 140 && c.Y > 170 && c.Y < 230, $"a band covers the hole at {c}");
        }

        mask.Set(0, 100, 10, 10, 1);
        Assert.Equal(740f, mask.mRect.Y);

        // On a rectangle: its position in the mask's parent and its size.
        var target = new Node("target", typeof(RectTransform));
        target.SetParent(node.Parent ?? node);
        ((RectTransform)target.Transform).AnchoredPosition = new Vector2(-50, 30);
        ((RectTransform)target.Transform).SizeDelta = new Vector2(120, 40);
        var parent = new Node("screen", typeof(RectTransform));
        node.SetParent(parent);
        target.SetParent(parent);
        mask.Set((RectTransform)target.Transform, 0);
        Assert.Equal(new Vector4(-50, 30, 120, 40), mask.mRect);
    }

    private static void AssertClose(Vector4 expected, Vector4 actual)
    {
        Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    private static Text Label(string value, TextAnchor alignment)
    {
        var node = new Node("label", typeof(RectTransform));
        ((RectTransform)node.Transform).SizeDelta = new Vector2(400, 200);
        var text = node.AddComponent<Text>();
        text.FontSize = 20;
        text.Alignment = alignment;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Takes X of the first vertex of each quad, four vertices apart, so that two calls can be
    /// compared quad by quad.
    /// </summary>
    private static List<float> QuadX(Text text)
    {
        var vh = new VertexHelper();
        text.PopulateMesh(vh);
        var xs = new List<float>();
        for (int q = 0; q * 4 < vh.CurrentVertCount; q++)
        {
            var v = default(UIVertex);
            vh.PopulateUIVertex(ref v, q * 4);
            xs.Add(v.Position.X);
        }
        return xs;
    }

    /// <summary>
    /// Steps are shifts in units of the spacing. The line break has a quad of its own but does not
    /// count for the alignment: centred "ab" moves by -(2 - 1) / 2 = -0.5, "cde" by -(3 - 1) / 2 =
    /// -1, and right alignment takes the full -1 and -2.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, new float[] { 0, 1, 2, 0, 1, 2 })]
    [InlineData(TextAnchor.MiddleCenter, new float[] { -0.5f, 0.5f, 1.5f, -1, 0, 1 })]
    [InlineData(TextAnchor.LowerRight, new float[] { -1, 0, 1, -2, -1, 0 })]
    public void Letter_spacing_keeps_each_line_on_its_alignment(TextAnchor alignment, float[] steps)
    {
        var text = Label("ab\ncde", alignment);
        var plain = QuadX(text);
        var spacing = text.Node.AddComponent<UISpacingText>();
        spacing.Spacing = 3;
        var spaced = QuadX(text);
        Assert.Equal(steps.Select(s => s * 3), plain.Zip(spaced, (a, b) => MathF.Round(b - a, 3)));
    }

    [Fact]
    public void Letter_spacing_moves_a_shaped_characters_further_glyphs_with_it()
    {
        // The shaper is shared static state, so it is put back in finally, or later tests would
        // shape text with the one installed here.
        var before = TextShaping.Shaper;
        var thai = Font.FromFile(Path.Combine(AppContext.BaseDirectory, "ui", "Fixtures", "thai.ttf"));
        try
        {
            Assert.True(Kiln.Engine.HarfBuzz.HarfBuzzShaper.Install());
            // Sara am after a tone mark is drawn as nikhahit (the tone mark's quad), an empty quad and, after
            // every character's quad, the tone mark and sara aa, which belong to the tone mark's character.
            var text = Label("ab\nน้ำ", TextAnchor.UpperLeft);
            text.Font = thai;
            // Characters 0 to 2 are "ab" and the break; 4 is the tone mark, which owns both extra
            // quads.
            Assert.Equal(new[] { 4, 4 }, text.Generation.ExtraGlyphCharacters);
            var plain = QuadX(text);
            text.Node.AddComponent<UISpacingText>().Spacing = 3;
            var spaced = QuadX(text);
            // The last two entries are those extra quads, moved by 1 like character 4 in the
            // second place of its line.
            Assert.Equal(new float[] { 0, 1, 2, 0, 1, 2, 1, 1 }.Select(s => s * 3), plain.Zip(spaced, (a, b) => MathF.Round(b - a, 3)));
        }
        finally
        {
            TextShaping.Shaper = before;
            EngineObject.Destroy(thai);
        }
    }

    [Fact]
    public void Spacing_without_a_text_logs_and_a_gradient_paints_tops_and_bottoms()
    {
        var (node, image) = Card(4, 4);
        node.AddComponent<UISpacingText>();
        var vh = new VertexHelper();
        image.PopulateMesh(vh);
        Assert.Contains(_h.Log.Errors, e => e == "Missing Text component");
        Assert.Equal(4, vh.CurrentVertCount);

        var text = Label("ab", TextAnchor.UpperLeft);
        var gradient = text.Node.AddComponent<UIGradientText>();
        gradient.topColor = new Color32(255, 0, 0, 255);
        gradient.bottomColor = new Color32(0, 0, 255, 128);
        text.PopulateMesh(vh);
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        Assert.Equal(12, stream.Count);
        for (int q = 0; q < 12; q += 6)
        {
            // A quad's six stream entries are its corners 0, 1, 2, 2, 3, 0, so entries 0, 1 and 5
            // are top corners.
            foreach (int k in new[] { 0, 1, 5 }) Assert.Equal(gradient.topColor, stream[q + k].Color);
            foreach (int k in new[] { 2, 3, 4 }) Assert.Equal(gradient.bottomColor, stream[q + k].Color);
            Assert.True(stream[q].Position.Y > stream[q + 2].Position.Y);
        }
    }
}
