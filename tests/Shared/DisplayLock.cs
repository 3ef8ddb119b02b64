using System.Diagnostics;

namespace Kiln.Tests.Shared;

/// <summary>
/// One test process at a time opens windows and sends real input on a display: `dotnet test` runs the
/// test projects at once, and two of them clicking and typing on the same virtual display would send
/// their events to each other's windows. The lock is a file in the temporary folder named after the
/// display, held open exclusively; other processes wait for it.
/// </summary>
public sealed class DisplayLock : IDisposable
{
    private readonly FileStream _file;

    private DisplayLock(FileStream file) => _file = file;

    /// <summary>Waits until no other test process holds the display (at most <paramref name="timeout"/>, 20 minutes by default).</summary>
    /// <exception cref="TimeoutException">Another process kept the display all that time.</exception>
    public static DisplayLock Acquire(TimeSpan? timeout = null)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        var path = Path.Combine(Path.GetTempPath(), "kiln-display-" + string.Concat(display.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_')) + ".lock");
        var limit = timeout ?? TimeSpan.FromMinutes(20);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new DisplayLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (clock.Elapsed < limit)
            {
                Thread.Sleep(200);
            }
            catch (IOException ex)
            {
                throw new TimeoutException($"Another test process has held the display '{display}' ({path}) for {limit.TotalMinutes:0} minutes.", ex);
            }
        }
    }

    public void Dispose() => _file.Dispose();
}
