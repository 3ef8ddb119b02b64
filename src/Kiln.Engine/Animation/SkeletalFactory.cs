using Kiln.Engine.Assets;
using Kiln.Engine.Core;

namespace Kiln.Engine.Animation;

/// <summary>
/// The skeletal exports a world has read, by name: the armatures of each skeleton file and the
/// sprites of its texture atlas. Components share what is here instead of reading an export twice.
/// Main thread only.
/// </summary>
public sealed class SkeletalFactory
{
    /// <summary>The skeletal exports read in <paramref name="world"/>, shared by its skeletal animations
    /// (kept in the world's services).</summary>
    public static SkeletalFactory For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService<SkeletalFactory>();
    }

    private readonly Dictionary<string, IReadOnlyList<SkeletonData>> _skeletons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, Sprite>> _atlases = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> SkeletonNames => _skeletons.Keys;

    public void AddSkeleton(string name, IReadOnlyList<SkeletonData> armatures) => _skeletons[name] = armatures;

    public IReadOnlyList<SkeletonData>? GetSkeleton(string name) => _skeletons.GetValueOrDefault(name);

    public void AddAtlas(string name, Dictionary<string, Sprite> regions) => _atlases[name] = regions;

    public Dictionary<string, Sprite>? GetAtlas(string name) => _atlases.GetValueOrDefault(name);

    /// <summary>Drops the skeleton data and the atlas of that name. Components already showing them keep
    /// what they hold; the next one to load that name reads the export again. False when neither was here.</summary>
    public bool Remove(string name)
    {
        bool a = _skeletons.Remove(name);
        bool b = _atlases.Remove(name);
        return a || b;
    }
}
