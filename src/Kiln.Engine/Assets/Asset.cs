using Kiln.Engine.Core;

namespace Kiln.Engine.Assets;

/// <summary>Base of loaded assets (textures, sprites, text, sounds, materials). Destroying an asset
/// frees what it holds in the backend at once.</summary>
public abstract class Asset : EngineObject
{
    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        OnDestroyAsset();
        IsDestroyed = true;
    }

    /// <summary>Frees backend resources; called once.</summary>
    protected virtual void OnDestroyAsset() { }
}
