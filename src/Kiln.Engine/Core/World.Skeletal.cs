using Kiln.Engine.Animation;

namespace Kiln.Engine.Core;

public sealed partial class World
{
    private SkeletalFactory? _skeletal;

    /// <summary>The skeletal exports read in this world, shared by its skeletal animations.</summary>
    public SkeletalFactory Skeletal => _skeletal ??= new SkeletalFactory();
}
