namespace Kiln.Engine.Scenes;

/// <summary>
/// Turns the asset references of templates ({"asset": "UI/Login/bg.png"}) into loaded assets. The
/// application sets one on <see cref="Core.World.AssetResolver"/> (its asset manager).
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset at the path, of the wanted type (a sub-asset when <paramref name="subName"/> is
    /// set), or null when it cannot be had (the resolver logs why).</summary>
    object? ResolveAsset(string assetPath, Type wantedType, string? subName);
}
