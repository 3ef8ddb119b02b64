using Kiln.Tests.Shared;
using System.Buffers.Binary;
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests.Assets;

/// <summary>Small pictures, sounds and bundles made in code for the asset tests.</summary>
internal static class AssetFixtures
{
    /// <summary>RGBA pixels where each pixel's colour encodes its position, so a misplaced row shows.</summary>
    public static byte[] Pattern(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = (byte)(x * 16);
                px[i + 1] = (byte)(y * 16);
                px[i + 2] = (byte)(x ^ y);
                px[i + 3] = 255;
            }
        }
        return px;
    }

    public static byte[] Png(int w, int h) => PngEncoder.Encode(w, h, Pattern(w, h));

    /// <summary>A mono 16-bit WAV of a sine tone.</summary>
    public static byte[] Wav(float seconds, int rate = 8000, float hz = 440) =>
        WavFile.Mono16(rate, (int)(seconds * rate), i => (short)(MathF.Sin(2 * MathF.PI * hz * i / rate) * 8000));

    public const string MaterialJson = """
    { "shader": "UI/Gray", "floats": { "_Amount": 0.75 }, "colors": { "_Tint": "#FF800080" },
      "textures": { "_MainTex": { "asset": "UI/Atlas/icons.png", "sub": "icon_1" } } }
    """;

    public const string TemplateJson = """{ "name": "LoginPanel", "children": [ { "name": "Title" } ] }""";

    /// <summary>A bundle with one asset of every kind: a 4-sprite sheet, a plain image, text, a sound, a material, a template, a manifest.</summary>
    public static byte[] EveryKind()
    {
        var w = new AssetBundleWriter();
        w.AddTexture("icons", Png(8, 8),
        [
            new SpriteDefinition("icon_0", new RectInt(0, 0, 4, 4), new Vector2(0.5f, 0.5f)),
            new SpriteDefinition("icon_1", new RectInt(4, 0, 4, 4), new Vector2(0, 1), 50, new Vector4(1, 1, 1, 1)),
            new SpriteDefinition("icon_2", new RectInt(0, 4, 4, 4), new Vector2(0.5f, 0.5f)),
            new SpriteDefinition("icon_3", new RectInt(4, 4, 4, 4), new Vector2(0.5f, 0.5f)),
        ], smooth: false);
        w.AddTexture("bg", Png(6, 3), [SpriteDefinition.Whole("bg", 6, 3, new Vector4(1, 0, 1, 0))]);
        w.AddText("credits", "Made with Kiln — 中文\n");
        w.AddAudio("click", Wav(0.25f));
        w.AddMaterial("gray", MaterialJson);
        w.AddTemplate("LoginPanel", TemplateJson);
        w.AddManifest(new AssetBundleManifest([new("ui_panels.ab", ["ui_atlas.ab"]), new("ui_atlas.ab", [])]));
        return w.ToArray();
    }

    /// <summary>Recomputes the three check values after a test changed the bytes on purpose, so that the
    /// structural checks behind them are reached.</summary>
    public static void FixChecks(byte[] file)
    {
        int table = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(12));
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(24), Crc32.Compute(file.AsSpan(36, table)));
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(28), Crc32.Compute(file.AsSpan(36 + table)));
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(32), Crc32.Compute(file.AsSpan(0, 32)));
    }
}
