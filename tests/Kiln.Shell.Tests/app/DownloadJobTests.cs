using System.Diagnostics;
using System.Security.Cryptography;
using Kiln.Engine.Services;
using Kiln.Shell.App;
using Kiln.Tests.Shared;

namespace Kiln.Shell.Tests.App;

public sealed class DownloadJobTests : IDisposable
{
    private readonly ShellWorld _w = new();
    private readonly TimeSpan _window = TransferRateGuard.Window;

    public void Dispose()
    {
        TransferRateGuard.Window = _window;
        _w.Dispose();
    }

    private static void WaitDone(DownloadJob job)
    {
        var clock = Stopwatch.StartNew();
        while (!job.IsDone && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
        Assert.True(job.IsDone, "the job never ended");
    }

    [Fact]
    public async Task A_trickling_body_is_a_failed_attempt_and_the_retry_asks_with_a_fresh_r_value()
    {
        TransferRateGuard.Window = TimeSpan.FromSeconds(1);
        var body = RandomNumberGenerator.GetBytes(1000);
        int requests = 0;
        await using var server = new HostileHttpServer(async (s, _, token) =>
        {
            await s.WriteAsync(HostileHttpServer.Headers(body.Length), token);
            if (Interlocked.Increment(ref requests) == 1)
            {
                // A byte just often enough to keep an idle time-out from ever firing.
                for (int i = 0; i < body.Length; i++)
                {
                    await s.WriteAsync(body.AsMemory(i, 1), token);
                    await s.FlushAsync(token);
                    await Task.Delay(200, token);
                }
            }
            else
            {
                await s.WriteAsync(body, token);
            }
        });
        var dest = Path.Combine(_w.Root, "cache", "f.ab");
        var job = new DownloadJob([new DownloadJob.Item("f.ab", server.BaseAddress + "/f.ab", dest, Convert.ToHexStringLower(MD5.HashData(body)), (ulong)body.Length)],
            Path.Combine(_w.Root, "tmp"), TimeSpan.FromMilliseconds(50));
        job.Start();
        WaitDone(job);

        Assert.True(job.IsCompleted);
        Assert.Equal(body, File.ReadAllBytes(dest));
        Assert.True(job.Failures.TryDequeue(out var failure));
        Assert.Contains("too slow", failure.Error);
        var targets = server.Targets;
        Assert.Equal(2, targets.Count);
        Assert.All(targets, t => Assert.Matches(@"^/f\.ab\?r=\d+$", t));
        Assert.NotEqual(targets[0], targets[1]);
        Assert.Equal(failure.Url, server.BaseAddress + targets[0]);
    }
}
