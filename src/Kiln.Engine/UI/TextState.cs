using System.Numerics;

namespace Kiln.Engine.UI;

/// <summary>Cached layouts of a text, in a read-only field so that copies of the node start afresh.</summary>
internal sealed class TextState
{
    public readonly TextGeneration Generation = new();
    public TextGenerator.Settings? GenerationKey;
    public (TextGenerator.Settings Settings, float Width)? MeasureKey;
    public Vector2 MeasureResult;
    public Font? Subscribed;
}
