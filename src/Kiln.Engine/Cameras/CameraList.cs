namespace Kiln.Engine.Cameras;

/// <summary>The live cameras of one world (kept in the world's services), in the order they were enabled.</summary>
internal sealed class CameraList
{
    public List<Camera> Live { get; } = new();
}
