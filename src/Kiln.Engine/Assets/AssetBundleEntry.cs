namespace Kiln.Engine.Assets;

/// <summary>One entry of a bundle's table, as read from the file: where its data is and, for textures, its sprites.</summary>
internal sealed record AssetBundleEntry(string Name, AssetKind Kind, int Offset, int Length, bool Smooth, SpriteDefinition[] Sprites);
