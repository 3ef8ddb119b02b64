using Microsoft.Extensions.Hosting;

namespace Kiln.ContentServer.Pipeline;

/// <summary>
/// A host lifetime that leaves the process's signals alone: the server runs inside other
/// programs (the client, tests), so only its owner decides when it stops.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
