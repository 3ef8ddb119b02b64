using System.Numerics;
using Kiln.Client.Tests.Support;
using static Kiln.Client.Tests.Support.TextInk;
using Picture = Kiln.Engine.Raylib.Tests.Support.Picture;
using WindowFactAttribute = Kiln.Engine.Raylib.Tests.Support.WindowFactAttribute;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Shell.App;
using Xunit.Abstractions;

namespace Kiln.Client.Tests;

/// <summary>
/// The loading screen in the real window: the client's start scene and built-in art, drawn by the windowed
/// backend, read back from a screenshot.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class PreloadViewWindowTests
{
    private const string Label = "正在加载配置文件";
    private const float Progress = 0.456f;

    private readonly WindowFixture _window;
    private readonly ITestOutputHelper _output;

    public PreloadViewWindowTests(WindowFixture window, ITestOutputHelper output)
    {
        _window = window;
        _output = output;
    }

    [WindowFact]
    public void The_bar_is_filled_to_the_progress_and_the_label_is_drawn_in_glyphs()
    {
        _window.Run(backend =>
        {
            using var client = new ClientWorld(backend);
            var view = client.Start();
            AppFacade.Instance.SendNotification(NotiConst.UPDATE_PROGRESS, new PreloadViewData { label = Label, progress = Progress });
            var shot = Capture(client, "preload-view");

            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (shot.Width, shot.Height));
            Assert.Equal(Label + "... 46%", view.mText!.Value);
            Assert.Equal(Progress, view.mProgress!.FillAmount, 4);
            _output.WriteLine(CheckBar(shot, view));

            var font = view.mText.ActiveFont;
            Assert.All(Label, c => Assert.True(font.HasCharacter(c), $"The font has no glyph for '{c}' (U+{(int)c:X4})."));
            var glyphs = Cells(shot, view.mText, Label.Length);

            // The same place with characters the font lacks: what a label of missing glyphs looks like.
            const string missing = "\uE000\uE001\uE002\uE003\uE004\uE005\uE006\uE007";
            Assert.All(missing, c => Assert.False(font.HasCharacter(c), $"U+{(int)c:X4} was meant to be missing from the font."));
            AppFacade.Instance.SendNotification(NotiConst.UPDATE_PROGRESS, new PreloadViewData { label = missing, progress = Progress });
            var tofuShot = Capture(client, "preload-view-missing-glyphs");
            var tofu = Cells(tofuShot, view.mText, missing.Length);
            _output.WriteLine(CheckGlyphs(glyphs, tofu));
            _output.WriteLine("Screenshots: " + shot.Path + ", " + tofuShot.Path);
            return 0;
        });
    }

    // ---- the bar ---------------------------------------------------------------------------------------

    /// <summary>The fill art's orange-to-yellow (red full, green from about 110 to 215, little blue).</summary>
    private static bool IsFill(Color32 c) => c.R >= 230 && c.G is >= 95 and <= 230 && c.B <= 110;

    /// <summary>The empty bar: its dark inside (14, 16, 32), its light rim (120, 126, 176) and the blends
    /// between them, all with red and green alike. The background behind the bar, (56, 30, 68) there, has
    /// far more red than green.</summary>
    private static bool IsBarBack(Color32 c) => !IsFill(c) && Math.Abs(c.R - c.G) <= 10 && c.B > c.R;

    /// <summary>Checks the bar and returns what was measured.</summary>
    private static string CheckBar(Picture shot, PreloadView view)
    {
        // The bar row: the row with the longest run of fill colour. Only the lower half is searched, where
        // the bar sits (220 units above the bottom); the logo above has orange of its own.
        int bestRow = -1, bestStart = 0, bestLength = 0;
        for (int y = shot.Height / 2; y < shot.Height; y++)
        {
            var (start, length) = LongestRun(shot, y, IsFill);
            if (length > bestLength) (bestRow, bestStart, bestLength) = (y, start, length);
        }
        Assert.True(bestLength > 0, "No fill-coloured pixels were found in the lower half of the screenshot.");
        // The middle of the rows that carry (nearly) the longest run, away from the rounded ends.
        var rows = Enumerable.Range(shot.Height / 2, shot.Height / 2).Where(y => LongestRun(shot, y, IsFill).Length >= bestLength - 2).ToList();
        int row = rows[rows.Count / 2];
        var (fillStart, fillLength) = LongestRun(shot, row, IsFill);

        int backStart = fillStart, backEnd = fillStart + fillLength - 1;
        while (backStart > 0 && IsBarBack(shot[backStart - 1, row])) backStart--;
        while (backEnd < shot.Width - 1 && IsBarBack(shot[backEnd + 1, row])) backEnd++;
        int backWidth = backEnd - backStart + 1;

        // The bar found in the pixels is the one the layout placed.
        var back = ScreenRect(view.Node.Find("Progress/Back")!.Transform as RectTransform);
        Assert.InRange(backStart, back.X - 2, back.X + 2);
        Assert.InRange(backWidth, back.Width - 3, back.Width + 3);
        Assert.InRange(row, back.Y, back.Y + back.Height);

        // The fill art is inset by 4 of the bar's 600 units on each side.
        float inset = backWidth * 4f / 600f;
        float inner = backWidth - 2 * inset;
        Assert.InRange(fillStart - backStart, inset - 2, inset + 2);
        float share = fillLength / inner;
        Assert.True(Math.Abs(share - Progress) <= 0.01f,
            $"The fill covers {share:P1} of the bar's inner width ({fillLength} of {inner:F1} pixels on row {row}), expected {Progress:P1}. See {shot.Path}.");
        return $"Bar on row {row}: back {backStart}..{backEnd} ({backWidth} px), fill {fillStart}..{fillStart + fillLength - 1} ({fillLength} px) = {share:P2} of {inner:F1} px inside.";
    }

    private static (int Start, int Length) LongestRun(Picture shot, int y, Func<Color32, bool> test)
    {
        int bestStart = 0, bestLength = 0, start = -1;
        for (int x = 0; x <= shot.Width; x++)
        {
            bool on = x < shot.Width && test(shot[x, y]);
            if (on && start < 0) start = x;
            if (!on && start >= 0)
            {
                if (x - start > bestLength) (bestStart, bestLength) = (start, x - start);
                start = -1;
            }
        }
        return (bestStart, bestLength);
    }

    // ---- the label -------------------------------------------------------------------------------------

    /// <summary>Every character is inked, unlike every other character and unlike a missing glyph; returns
    /// what was measured.</summary>
    private static string CheckGlyphs(List<bool[,]> glyphs, List<bool[,]> tofu)
    {
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            int ink = Ink(g);
            Assert.True(ink >= g.Length * 0.04, $"'{Label[i]}' has {ink} inked pixels of {g.Length}: it is not drawn.");
            for (int j = i + 1; j < glyphs.Count; j++)
            {
                if (Label[i] == Label[j]) continue;
                Assert.True(Difference(g, glyphs[j]) > 0.3, $"'{Label[i]}' and '{Label[j]}' are drawn alike.");
            }
        }
        // The stand-ins for missing glyphs are all alike (or all blank): this is what the comparison would catch.
        for (int j = 1; j < tofu.Count; j++)
            Assert.True(Difference(tofu[0], tofu[j]) < 0.2, "The missing-glyph stand-ins differ from each other; the reference is not what it was meant to be.");
        for (int i = 0; i < glyphs.Count; i++)
            Assert.True(Difference(glyphs[i], tofu[0]) > 0.3, $"'{Label[i]}' looks like the font's missing-glyph box.");
        return "Ink per character: " + string.Join(", ", glyphs.Select((g, i) => $"{Label[i]} {Ink(g) * 100.0 / g.Length:F0}%"))
            + $"; missing-glyph box {Ink(tofu[0]) * 100.0 / tofu[0].Length:F0}%; least difference from it "
            + $"{glyphs.Min(g => Difference(g, tofu[0])):F2}, between characters {MinPairDifference(glyphs):F2}.";
    }

    private static double MinPairDifference(List<bool[,]> glyphs)
    {
        double min = 1;
        for (int i = 0; i < glyphs.Count; i++)
        {
            for (int j = i + 1; j < glyphs.Count; j++)
                if (Label[i] != Label[j]) min = Math.Min(min, Difference(glyphs[i], glyphs[j]));
        }
        return min;
    }

    // ---- screen space ----------------------------------------------------------------------------------

    private static RectInt ScreenRect(RectTransform? rt)
    {
        Assert.NotNull(rt);
        var r = rt.Rect;
        var topLeft = ToScreen(rt, new Vector2(r.XMin, r.YMax));
        var bottomRight = ToScreen(rt, new Vector2(r.XMax, r.YMin));
        return new RectInt((int)MathF.Round(topLeft.X), (int)MathF.Round(topLeft.Y),
            (int)MathF.Round(bottomRight.X - topLeft.X), (int)MathF.Round(bottomRight.Y - topLeft.Y));
    }
}
