using Kiln.Engine.Assets;

namespace Kiln.ContentBuilder;

/// <summary>One asset of the content folder as the build sees it: where it came from, which bundle it goes
/// to under which name, what kind it is, and what other assets it refers to.</summary>
internal sealed class ContentAsset
{
    public required string AssetPath { get; init; }
    public required string SourceFile { get; init; }
    public required string Bundle { get; init; }
    public required string Name { get; init; }
    public required AssetKind Kind { get; init; }
    public required ContentSource Source { get; init; }
    public IReadOnlyList<SpriteDefinition> Sprites { get; init; } = [];
    public bool Smooth { get; init; } = true;
    public IReadOnlyList<AssetReference> References { get; init; } = [];
}
