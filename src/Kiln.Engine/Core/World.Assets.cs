using Kiln.Engine.Scenes;

namespace Kiln.Engine.Core;

public sealed partial class World
{
    /// <summary>Resolves asset references of templates; null until the application sets one.</summary>
    public IAssetResolver? AssetResolver { get; set; }
}
