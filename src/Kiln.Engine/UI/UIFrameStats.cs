namespace Kiln.Engine.UI;

/// <summary>What the UI pass did in one frame: how many canvases it drew, how many of them it had to rebuild,
/// how many graphic meshes it built, how many graphics it patched into an unchanged drawing list, and the draw calls
/// and quads it sent.</summary>
public record struct UIFrameStats(int Canvases, int CanvasesRebuilt, int MeshesRebuilt, int DrawCalls, int Quads, int GraphicsPatched = 0);
