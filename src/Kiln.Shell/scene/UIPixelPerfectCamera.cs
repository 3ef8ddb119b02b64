using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Engine.UI;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Scene;

/// <summary>Sets the main camera's orthographic size for pixel art, once, when it first becomes active.</summary>
public class UIPixelPerfectCamera : Component
{
    public int ppuScale = 2;
    public int pixelsPerUnit = 32;

    /// <summary>The size for a screen <paramref name="height"/> pixels high: the inner part in single
    /// precision, the division by <see cref="ppuScale"/> in double precision.</summary>
    public double ComputeSize(int height)
    {
        float inner = 1f / ((2f / height) * pixelsPerUnit);
        return inner / (double)ppuScale;
    }

    protected override void Start()
    {
        var size = ComputeSize(Screen.Height);
        Util.Log("######:" + size);
        var cam = Camera.Main;
        if (cam is not null) cam.OrthographicSize = (float)size;
    }
}
