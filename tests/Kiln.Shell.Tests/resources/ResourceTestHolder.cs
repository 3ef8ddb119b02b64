using Kiln.Engine.Assets;
using Kiln.Engine.Core;

namespace Kiln.Shell.Tests.Resources;

/// <summary>A component that templates of the resource tests fill with asset references.</summary>
public sealed class ResourceTestHolder : Component
{
    public Sprite? sprite;
    public Texture? texture;
    public AudioClip? clip;
}
