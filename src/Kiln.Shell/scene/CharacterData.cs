using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Scene;

/// <summary>
/// A character's frames: a sprite sheet of <see cref="vCount"/> rows (one per facing: down, left,
/// right, up) of <see cref="hCount"/> frames, given row after row in <see cref="sprites"/>.
/// </summary>
public class CharacterData : Component
{
    public int hCount = 4;
    public int vCount = 4;
    public List<Sprite> sprites = new();
    public Dictionary<int, List<Sprite>>? m_Dict;

    /// <summary>
    /// The frames of facing <paramref name="dir"/> (its row). The rows are cut on the first call. A sheet
    /// with fewer sprites than rows × columns gives the rows what it has (short or empty rows); a facing
    /// beyond the rows gives row 0, with one warning.
    /// </summary>
    public List<Sprite> GetSprites(int dir)
    {
        if (m_Dict is null)
        {
            m_Dict = new Dictionary<int, List<Sprite>>();
            int h = Math.Max(0, hCount);
            for (int r = 0; r < vCount; r++)
            {
                var row = new List<Sprite>(h);
                for (int i = r * h; i < r * h + h && i < sprites.Count; i++) row.Add(sprites[i]);
                m_Dict[r] = row;
            }
        }
        if (m_Dict.TryGetValue(dir, out var frames)) return frames;
        if (!_warned)
        {
            _warned = true;
            Util.LogWarning($"CharacterData on '{Node.Name}' has {vCount} rows; facing {dir} shows row 0.");
        }
        return m_Dict.TryGetValue(0, out var first) ? first : [];
    }

    private bool _warned;
}
