using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Kiln.Tests.Shared;

namespace Kiln.EndToEnd.Tests;

/// <summary>
/// With a display, this assembly takes its turn on it for the whole run: its window tests click real
/// windows, and its timed client runs must not share the machine with the window tests of the other
/// projects, whose software rendering takes every core. The lock goes with the process.
/// </summary>
internal static class DisplayTurn
{
    private static DisplayLock? _held;

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The test assembly takes the display before any test runs.")]
    internal static void Take()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) _held = DisplayLock.Acquire();
    }
}
