using System.Numerics;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Picture = Kiln.Engine.Raylib.Tests.Support.Picture;

namespace Kiln.Client.Tests.Support;

/// <summary>Screenshots of a client world and the ink of its texts, character by character, as the window drew them.</summary>
internal static class TextInk
{
    /// <summary>Draws one frame into a screenshot named <paramref name="name"/> and loads it.</summary>
    public static Picture Capture(ClientWorld client, string name)
    {
        var path = WindowEnvironment.ScreenshotPath(name);
        File.Delete(path);
        client.World.RequestScreenshot(path);
        client.Step();
        Assert.True(File.Exists(path), $"No screenshot was saved at {path}.");
        return Picture.Load(path);
    }

    /// <summary>The light text colour over the dark background.</summary>
    public static bool IsInk(Color32 c) => (c.R + c.G + c.B) / 3 > 140;

    /// <summary>The ink of the first <paramref name="count"/> characters, one mask per character cell (its
    /// advance by its line's height), as the text's own layout places them.</summary>
    public static List<bool[,]> Cells(Picture shot, Text text, int count)
    {
        var gen = text.Generation;
        Assert.True(gen.Characters.Count >= count, $"The text laid out {gen.Characters.Count} characters, fewer than {count}.");
        var cells = new List<bool[,]>();
        for (int i = 0; i < count; i++)
        {
            var ch = gen.Characters[i];
            Assert.True(ch.Line >= 0, $"Character {i} of '{text.Value}' was truncated away.");
            var line = gen.Lines[ch.Line];
            var topLeft = ToScreen(text.RectTransform, new Vector2(ch.X, line.TopY));
            var bottomRight = ToScreen(text.RectTransform, new Vector2(ch.X + ch.Width, line.TopY - line.Height));
            int x0 = (int)MathF.Floor(topLeft.X), y0 = (int)MathF.Floor(topLeft.Y);
            int w = Math.Max(1, (int)MathF.Ceiling(bottomRight.X) - x0), h = Math.Max(1, (int)MathF.Ceiling(bottomRight.Y) - y0);
            var mask = new bool[w, h];
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                    mask[x, y] = IsInk(shot[Math.Clamp(x0 + x, 0, shot.Width - 1), Math.Clamp(y0 + y, 0, shot.Height - 1)]);
            }
            cells.Add(mask);
        }
        return cells;
    }

    /// <summary>Inked pixels of a mask.</summary>
    public static int Ink(bool[,] m)
    {
        int n = 0;
        foreach (bool b in m) if (b) n++;
        return n;
    }

    /// <summary>Pixels inked in one mask but not the other, over the pixels inked in either (masks aligned at
    /// their top-left corners): 0 for the same ink, 1 for ink that never overlaps.</summary>
    public static double Difference(bool[,] a, bool[,] b)
    {
        int w = Math.Max(a.GetLength(0), b.GetLength(0)), h = Math.Max(a.GetLength(1), b.GetLength(1));
        int either = 0, differ = 0;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                bool pa = x < a.GetLength(0) && y < a.GetLength(1) && a[x, y];
                bool pb = x < b.GetLength(0) && y < b.GetLength(1) && b[x, y];
                if (pa || pb) either++;
                if (pa != pb) differ++;
            }
        }
        return either == 0 ? 0 : differ / (double)either;
    }

    /// <summary>A point of a rectangle's local space as a window pixel (top-left origin), for a screen-space
    /// overlay canvas, whose world units are pixels from the bottom-left.</summary>
    public static Vector2 ToScreen(RectTransform rt, Vector2 local)
    {
        var world = rt.TransformPoint(new Vector3(local, 0));
        return RectTransformUtility.WorldToScreenPoint(null, world);
    }
}
