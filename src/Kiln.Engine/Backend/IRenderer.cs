using Kiln.Engine.Rendering;

namespace Kiln.Engine.Backend;

/// <summary>
/// The drawing side of a backend. Called on the main thread only, between <see cref="BeginFrame"/>
/// and <see cref="EndFrame"/> for the draw calls. Coordinates are window pixels, origin top-left.
/// </summary>
public interface IRenderer
{
    /// <summary>Uploads RGBA8 pixels (row 0 at the top) and returns the new texture.</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>Replaces a rectangle of an existing texture with RGBA8 pixels.</summary>
    void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>Frees a texture; a handle that is unknown or already freed is ignored.</summary>
    void DestroyTexture(TextureHandle texture);

    void BeginFrame(Color32 clear);

    /// <summary>Restricts the following draws to a pixel rectangle; null lifts the restriction.</summary>
    void SetClip(RectInt? clip);

    /// <summary>Draws quads with one texture in one call: four vertices per quad, in the order
    /// top-left, bottom-left, bottom-right, top-right.</summary>
    void DrawQuads(TextureHandle texture, ReadOnlySpan<Vertex> vertices);

    /// <summary>Ends the frame and shows it.</summary>
    void EndFrame();

    /// <summary>Number of <see cref="DrawQuads"/> calls in the frame that was last ended.</summary>
    int LastFrameDrawCalls { get; }

    /// <summary>Saves the frame that was last drawn as a PNG file. Returns false when the backend
    /// has no pixels to save (the headless backend).</summary>
    bool SaveScreenshot(string path);
}
