using System.Collections.Concurrent;
using Kiln.ContentServer.Faults;

namespace Kiln.ContentServer.Tests.Support;

/// <summary>
/// A content server on a free port over a temp root, with a fault injector and a recorded log,
/// shared by the tests of one class. Tests write their own files under distinct paths.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "xunit disposes it through IAsyncLifetime.DisposeAsync.")]
public sealed class ServerFixture : IAsyncLifetime
{
    private readonly ConcurrentQueue<string> _log = new();
    private readonly SemaphoreSlim _logged = new(0);

    public TempDirectory Root { get; } = new();

    public FaultInjector Faults { get; } = new();

    public ContentServer Server { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    public IReadOnlyCollection<string> Log => _log;

    public async Task InitializeAsync()
    {
        Server = await ContentServer.StartAsync(new ContentServerOptions
        {
            Root = Root.Path,
            Port = 0,
            Faults = Faults,
            Log = line =>
            {
                _log.Enqueue(line);
                _logged.Release();
            },
        });
        Http = new HttpClient { BaseAddress = new Uri(Server.BaseAddress) };
    }

    /// <summary>
    /// Waits for a log line that satisfies the condition. The line is written once the handler
    /// finishes, which can be just after the client has read the whole answer.
    /// </summary>
    public async Task<string> WaitForLogAsync(Func<string, bool> match)
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            string? found = _log.FirstOrDefault(match);
            if (found is not null)
                return found;
            try
            {
                await _logged.WaitAsync(patience.Token);
            }
            catch (OperationCanceledException)
            {
                Assert.Fail("No matching log line. The log has:\n" + string.Join("\n", _log));
            }
        }
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        Root.Dispose();
        _logged.Dispose();
    }
}
