using System.Collections;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Engine.UI;
using Kiln.Shell.Resources;

namespace Kiln.Shell.UI;

/// <summary>
/// Shows an image downloaded from a URL on the node's raw image (an avatar, a banner): at start when
/// <see cref="path"/> is a URL, or on <see cref="LoadURL"/>. The node is sized to the image and shown; a
/// failed download, an answer that is not a PNG or JPEG image, or one larger than <see cref="MaxBytes"/>
/// hides it. A download still running when the node is destroyed is dropped.
/// </summary>
public class UIStreamImage : Component
{
    /// <summary>Largest download taken as an image.</summary>
    public const int MaxBytes = 16 << 20;

    /// <summary>Most pixels a downloaded image may declare (4096 x 4096): a small compressed file can declare a
    /// picture that would take gigabytes and seconds to decode.</summary>
    public const long MaxPixels = 4096L * 4096;

    public string path = "";
    public RawImage? mImage;
    private Texture? _texture;
    private WebRequestOperation? _request;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(path) && path.Contains("://", StringComparison.Ordinal)) LoadURL(path);
    }

    /// <summary>Downloads the image at <paramref name="url"/> and shows it.</summary>
    public void LoadURL(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        _request?.Abort();
        StartTask(Download(url));
    }

    /// <summary>Kept for scripts; a local file is not loaded this way.</summary>
    public void LoadStream(string path)
    {
    }

    private IEnumerator Download(string url)
    {
        var request = WebRequest.Get(url);
        _request = request;
        while (!request.IsDone)
        {
            if (request.BytesReceived > MaxBytes) request.Abort();
            yield return null;
        }
        if (_request == request) _request = null;
        byte[]? bytes = null;
        if (request.Error is not null || request.Bytes is null)
            Util.Log("Failed to Load Texture: " + url + "\n" + (request.Error ?? "no body"));
        else if (request.Bytes.Length > MaxBytes)
            Util.Log("Failed to Load Texture: " + url + "\n" + $"{request.Bytes.Length} bytes is more than an image may have ({MaxBytes})");
        else
            bytes = request.Bytes;
        Texture? texture = null;
        if (bytes is not null)
        {
            // Decoded off the frame thread: a large image takes a while, and the frames go on meanwhile.
            var decode = Task.Run(() => TextureLoader.Decode(bytes, url, MaxPixels));
            while (!decode.IsCompleted) yield return null;
            if (decode.Exception?.GetBaseException() is InvalidDataException ex)
                Util.Log("Failed to Load Texture: " + url + "\n" + ex.Message);
            else if (decode.Exception is { } other)
                Util.LogError("Failed to Load Texture: " + url + "\n" + other.GetBaseException().Message);
            else
                texture = decode.Result;
        }
        Show(texture);
    }

    private void Show(Texture? texture)
    {
        if (IsDestroyed || Node.IsDestroyed)
        {
            if (texture is not null) EngineObject.Destroy(texture);
            return;
        }
        if (texture is null)
        {
            Node.SetActive(false);
            return;
        }
        mImage ??= Node.GetComponent<RawImage>();
        if (mImage is null)
        {
            EngineObject.Destroy(texture);
            return;
        }
        var old = _texture;
        _texture = texture;
        mImage.Texture = texture;
        mImage.SetNativeSize();
        if (old is not null) EngineObject.Destroy(old);
        if (!Node.ActiveSelf) Node.SetActive(true);
    }

    protected override void OnCloned(Component source)
    {
        _texture = null;
        _request = null;
    }

    protected override void OnDestroy()
    {
        _request?.Abort();
        _request = null;
        if (_texture is not null) EngineObject.Destroy(_texture);
        _texture = null;
    }
}
