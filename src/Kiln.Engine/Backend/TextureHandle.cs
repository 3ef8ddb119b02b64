namespace Kiln.Engine.Backend;

/// <summary>
/// A texture that lives in the backend. Id 0 is the backend's 1x1 white texture, used for
/// untextured quads.
/// </summary>
public readonly record struct TextureHandle(int Id)
{
    public static readonly TextureHandle White = new(0);
}
