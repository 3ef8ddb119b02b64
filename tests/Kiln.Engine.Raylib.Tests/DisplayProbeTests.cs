using Kiln.Engine.Raylib.Tests.Support;

namespace Kiln.Engine.Raylib.Tests;

// The probe reads DISPLAY through the managed environment, which this test changes; the window
// collection keeps every other test that could read it from running meanwhile.
[Collection(WindowCollection.Name)]
public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(null, "DISPLAY environment variable is not set")]
    [InlineData(":9876", "':9876' does not answer")]
    public void Without_a_reachable_display_opening_fails_with_the_reason_instead_of_crashing(string? display, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            var error = Record.Exception(() => new RaylibBackend());

            Assert.IsType<InvalidOperationException>(error);
            Assert.Contains(message, error.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }
}
