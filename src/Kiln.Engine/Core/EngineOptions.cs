using Kiln.Engine.Rendering;

namespace Kiln.Engine.Core;

/// <summary>Settings of a world chosen by the program that starts it.</summary>
public sealed class EngineOptions
{
    /// <summary>Writable data directory; null picks the per-user directory of the platform.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Folder of the packaged assets; null means "packaged" beside the executable.</summary>
    public string? PackagedDirectory { get; init; }

    /// <summary>Folder of built-in resources; null means "builtin" beside the executable.</summary>
    public string? BuiltinDirectory { get; init; }

    /// <summary>Application identifier reported by <see cref="Services.Application.Identifier"/>.</summary>
    public string ApplicationIdentifier { get; init; } = "com.kiln.game";

    public Color32 ClearColor { get; init; } = new(0, 0, 0, 255);
}
