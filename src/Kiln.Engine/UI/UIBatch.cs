using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>A run of quads of one texture under one clip rectangle: one draw call.</summary>
internal struct UIBatch
{
    public Texture? Texture;
    public RectInt? Clip;
    public int Start;
    public int Count;
}
