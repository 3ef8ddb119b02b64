namespace Kiln.Engine.Backend;

/// <summary>The container of an audio clip's encoded bytes, as sniffed from its first bytes.</summary>
public enum AudioFormat
{
    Unknown = 0,
    Wav = 1,
    Ogg = 2,
    Mp3 = 3,
}
