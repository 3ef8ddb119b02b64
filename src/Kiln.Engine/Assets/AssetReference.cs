namespace Kiln.Engine.Assets;

/// <summary>A reference from one asset to another by asset path, optionally to one of its sub-assets
/// (a sprite of a sheet): the {"asset": "UI/Atlas/icons.png", "sub": "icon_1"} of templates and materials.</summary>
public readonly record struct AssetReference(string AssetPath, string? SubName = null);
