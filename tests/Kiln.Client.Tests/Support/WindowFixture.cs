using Kiln.Engine.Raylib;
using Kiln.Engine.Raylib.Tests.Support;

namespace Kiln.Client.Tests.Support;

/// <summary>One phone-shaped window (540 x 960) for the whole run, on a thread of its own.</summary>
public sealed class WindowFixture : WindowThread
{
    public const int Width = 540;
    public const int Height = 960;

    public WindowFixture()
        : base(static () => new RaylibBackendOptions { Width = Width, Height = Height, Title = Title })
    {
    }

    public static string Title { get; } = $"Kiln client tests {Environment.ProcessId}";
}
