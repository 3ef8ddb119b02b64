using Kiln.Shell.App;

namespace Kiln.Shell.Resources;

/// <summary>The asset bundle manager (placeholder until the resource layer lands).</summary>
public class AssetManager : Manager
{
    public void UnloadAllAssetBundle(bool unloadAllLoadedObjects)
    {
    }
}
