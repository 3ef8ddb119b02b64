using Kiln.Engine.Backend;
using Kiln.Engine.Core;

namespace Kiln.Engine.Assets;

/// <summary>
/// An RGBA8 image (row 0 at the top). The pixels stay in memory so that tests and effects can read
/// them; the backend copy is made on first use by a renderer and refreshed after <see cref="Apply"/>.
/// </summary>
public class Texture : Asset
{
    private TextureHandle _handle;
    private IRenderer? _owner;
    private bool _dirty = true;

    public Texture(int width, int height, byte[]? rgba = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba is not null && rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width}x{height} texture needs {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA8 pixels, row 0 at the top. Call <see cref="Apply"/> after changing them.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bilinear (true) or nearest (false) sampling; backends may ignore it.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Marks the pixels as changed, so the backend copy is refreshed before the next draw.</summary>
    public void Apply() => _dirty = true;

    /// <summary>The backend texture for <paramref name="renderer"/>, created or refreshed as needed. Main thread.</summary>
    public TextureHandle GetHandle(IRenderer renderer)
    {
        if (IsDestroyed) return TextureHandle.White;
        if (_owner != renderer)
        {
            _owner = renderer;
            _handle = renderer.CreateTexture(Width, Height, Pixels);
            _dirty = false;
        }
        else if (_dirty)
        {
            renderer.UpdateTexture(_handle, 0, 0, Width, Height, Pixels);
            _dirty = false;
        }
        return _handle;
    }

    protected override void OnDestroyAsset()
    {
        if (_owner is not null) _owner.DestroyTexture(_handle);
        _owner = null;
    }

    /// <summary>Colour of one pixel (x from the left, y from the top).</summary>
    public Rendering.Color32 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Rendering.Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Rendering.Color32 c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
        Pixels[i + 3] = c.A;
        _dirty = true;
    }
}
