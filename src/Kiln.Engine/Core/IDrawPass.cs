using Kiln.Engine.Backend;

namespace Kiln.Engine.Core;

/// <summary>Something that draws once per frame (the UI canvases, the world sprites). Passes run in
/// ascending <see cref="DrawOrder"/> during the frame's draw step.</summary>
public interface IDrawPass
{
    int DrawOrder { get; }
    void Draw(IRenderer renderer, int screenWidth, int screenHeight);
}
