using Kiln.Engine.UI;
using Kiln.Shell.Resources;

namespace Kiln.Shell.UI;

/// <summary>
/// Letter spacing for a text: every character moves right by <see cref="Spacing"/> UI units per character
/// before it in its line, and centred and right-aligned lines are shifted back so that they keep their
/// alignment. Lines are the text's line-feed lines (a line wrapped by width is spaced as part of its line).
/// </summary>
public class UISpacingText : BaseMeshEffect
{
    /// <summary>One line feed line of the text in the triangle stream (six vertices a character).</summary>
    public sealed class Line
    {
        public Line(int startVertexIndex, int length)
        {
            StartVertexIndex = startVertexIndex;
            VertexCount = length * 6;
            EndVertexIndex = startVertexIndex + VertexCount - 1;
        }

        public int StartVertexIndex { get; }
        /// <summary>Inclusive.</summary>
        public int EndVertexIndex { get; }
        public int VertexCount { get; }
    }

    public float Spacing = 1f;
    private readonly List<UIVertex> _stream = new();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0) return;
        var text = Node.GetComponent<Text>();
        if (text is null)
        {
            Util.LogError("Missing Text component");
            return;
        }
        int group = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 1,
            _ => 2,
        };
        var stream = _stream;
        vh.GetUIVertexStream(stream);
        bool streamMesh = vh.CurrentVertCount == stream.Count;
        var parts = text.Value.Split('\n');
        var lines = new Line[parts.Length];
        int start = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            bool last = i == parts.Length - 1;
            lines[i] = new Line(start, parts[i].Length + (last ? 0 : 1));
            start = lines[i].EndVertexIndex + 1;
        }
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int s = line.StartVertexIndex, end = line.EndVertexIndex;
            for (int v = s; v <= end; v++) Move(vh, stream, streamMesh, v, Offset(lines, i, v, group));
        }
        // A shaped character drawn with more than one glyph: its further glyphs follow the characters' quads
        // and move as their character does.
        var extras = text.Generation.ExtraGlyphCharacters;
        int first = text.Value.Length * 6;
        for (int e = 0; e < extras.Count; e++)
        {
            int c = extras[e], i = 0, lineStart = 0;
            while (i + 1 < parts.Length && c > lineStart + parts[i].Length)
            {
                lineStart += parts[i].Length + 1;
                i++;
            }
            int own = lines[i].StartVertexIndex + (c - lineStart) * 6;
            for (int r = 0; r < 6; r++) Move(vh, stream, streamMesh, first + e * 6 + r, Offset(lines, i, own + r, group));
        }
    }

    /// <summary>How far vertex <paramref name="v"/> of the stream, on line <paramref name="i"/>, moves.</summary>
    private float Offset(Line[] lines, int i, int v, int group)
    {
        var line = lines[i];
        int s = line.StartVertexIndex;
        int f = line.EndVertexIndex - s + (i == lines.Length - 1 ? 6 : 0);
        int k = (v - s) / 6;
        return group switch
        {
            0 => Spacing * k,
            1 => Spacing * (k - f / 12 + ((f / 6) % 2 == 0 ? 0.5f : 0f)),
            _ => Spacing * ((v - s - f) / 6 + 1),
        };
    }

    private static void Move(VertexHelper vh, List<UIVertex> stream, bool streamMesh, int v, float dx)
    {
        if (v < 0 || v >= stream.Count) return;
        var vertex = stream[v];
        vertex.Position.X += dx;
        stream[v] = vertex;
        int q = v / 6, r = v % 6;
        // A mesh that another effect rebuilt as a triangle stream holds the stream itself.
        int mesh = streamMesh ? v : r switch { 0 or 1 or 2 => 4 * q + r, 4 => 4 * q + 3, _ => -1 };
        if (mesh >= 0 && mesh < vh.CurrentVertCount) vh.SetUIVertex(vertex, mesh);
    }
}
