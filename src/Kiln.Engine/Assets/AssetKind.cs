namespace Kiln.Engine.Assets;

/// <summary>What an entry of an asset bundle holds; the numbers are the ones stored in the file.</summary>
public enum AssetKind : byte
{
    /// <summary>PNG or JPEG bytes, decoded into a <see cref="Assets.Texture"/> with its sprites.</summary>
    Texture = 1,

    /// <summary>Raw bytes, loaded as a <see cref="TextAsset"/>.</summary>
    Text = 2,

    /// <summary>Encoded WAV, OGG or MP3 bytes, loaded as an <see cref="AudioClip"/>.</summary>
    Audio = 3,

    /// <summary>The JSON description of a <see cref="Material"/>.</summary>
    Material = 4,

    /// <summary>The JSON text of a node template (<see cref="Scenes.NodeTemplate"/>).</summary>
    Template = 5,

    /// <summary>The JSON text of an <see cref="AssetBundleManifest"/>.</summary>
    Manifest = 6,
}
