/*
 * Runs DownloadJob against a local server whose handler misbehaves on chosen requests: it
 * trickles, damages, truncates or never ends a body. Each test builds items with the right MD5
 * digest and size, starts the job, waits for it with WaitDone and then compares the files on disk,
 * the Failures queue and the received byte total. Handlers run concurrently with the test, so
 * their counters go through Interlocked or a lock. Retry delays are set to milliseconds to keep
 * the tests short.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Kiln.Engine.Services;
using Kiln.Shell.App;
using Kiln.Tests.Shared;

namespace Kiln.Shell.Tests.App;

public sealed class DownloadJobTests : IDisposable
{
    private readonly ShellWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Polls because the job works on its own after Start. IsDone only says that it ended, so
    /// callers check IsCompleted for success; the 30 seconds keep a hung job from blocking the run.
    /// </summary>
    private static void WaitDone(DownloadJob job)
    {
        var clock = Stopwatch.StartNew();
        while (!job.IsDone && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
        Assert.True(job.IsDone, "the job never ended");
    }

    [Fact]
    public async Task A_trickling_body_is_a_failed_attempt_and_the_retry_asks_with_a_fresh_r_value()
    {
        var body = RandomNumberGenerator.GetBytes(1000);
        int requests = 0;
        await using var server = new HostileHttpServer(async (s, _, token) =>
        {
            await s.WriteAsync(HostileHttpServer.Headers(body.Length), token);
            // Only the first request trickles; the retry gets the whole body at once.
            if (Interlocked.Increment(ref requests) == 1)
            {
                // A byte just often enough to keep an idle time-out from ever firing.
                for (int i = 0; i < body.Length; i++)
                {
                    await s.WriteAsync(body.AsMemory(i, 1), token);
                    await s.FlushAsync(token);
                    // One byte each 200 ms is about 5 bytes a second, so the 1000 bytes would need
                    // some 200 seconds. The job has to give up on the rate long before that.
                    await Task.Delay(200, token);
                }
            }
            else
            {
                await s.WriteAsync(body, token);
            }
        });
        var dest = Path.Combine(_w.Root, "cache", "f.ab");
        // The one-second rate window makes the slow transfer show quickly; the other limits stay
        // at their defaults.
        var job = new DownloadJob([new DownloadJob.Item("f.ab", server.BaseAddress + "/f.ab", dest, Convert.ToHexStringLower(MD5.HashData(body)), (ulong)body.Length)],
            Path.Combine(_w.Root, "tmp"), TimeSpan.FromMilliseconds(50), limits: TransferLimits.Default with { RateWindow = TimeSpan.FromSeconds(1) });
        job.Start();
        WaitDone(job);

        Assert.True(job.IsCompleted);
        Assert.Equal(body, File.ReadAllBytes(dest));
        Assert.True(job.Failures.TryDequeue(out var failure));
        Assert.Contains("too slow", failure.Error);
        var targets = server.Targets;
        Assert.Equal(2, targets.Count);
        // Every request carries a numeric r parameter, and the two differ, so a cache between
        // client and server cannot answer the retry with the first response.
        Assert.All(targets, t => Assert.Matches(@"^/f\.ab\?r=\d+$", t));
        Assert.NotEqual(targets[0], targets[1]);
        // The failure records the URL as it was sent, r value included, not the plain one from the
        // item.
        Assert.Equal(failure.Url, server.BaseAddress + targets[0]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public async Task Several_files_at_once_each_keep_their_own_retry_go_largest_first_and_one_at_a_time_keeps_list_order(int concurrency)
    {
        // Sizes run from 2000 to 2011 bytes, so each file has its own size and largest-first order
        // is unambiguous: f11 down to f00.
        var bodies = Enumerable.Range(0, 12).Select(i => RandomNumberGenerator.GetBytes(2000 + i)).ToArray();
        int inFlight = 0, most = 0, badSent = 0;
        await using var server = new HostileHttpServer(async (s, target, token) =>
        {
            int now = Interlocked.Increment(ref inFlight);
            // Handlers overlap, and reading and raising the maximum must be one step; bodies
            // serves only as the lock object.
            lock (bodies) most = Math.Max(most, now);
            try
            {
                // For "/f02.ab?r=1" the characters from index 2 up to the dot are "02", which
                // gives index 2.
                int i = int.Parse(target[2..target.IndexOf('.')], System.Globalization.CultureInfo.InvariantCulture);
                var body = bodies[i];
                // The first answer for file 2 is damaged: its digest fails and only that file is asked again.
                if (i == 2 && Interlocked.Increment(ref badSent) == 1) body = body.Reverse().ToArray();
                // Holds each request open long enough for others to arrive, so that the peak count
                // shows the real concurrency.
                await Task.Delay(60, token);
                await s.WriteAsync(HostileHttpServer.Headers(body.Length), token);
                await s.WriteAsync(body, token);
            }
            finally
            {
                Interlocked.Decrement(ref inFlight);
            }
        });
        var cache = Path.Combine(_w.Root, "cache");
        var items = bodies.Select((b, i) => new DownloadJob.Item($"f{i:D2}.ab", $"{server.BaseAddress}/f{i:D2}.ab", Path.Combine(cache, $"f{i:D2}.ab"),
            Convert.ToHexStringLower(MD5.HashData(b)), (ulong)b.Length)).ToList();
        var job = new DownloadJob(items, Path.Combine(_w.Root, "tmp"), TimeSpan.FromMilliseconds(20), concurrency);
        job.Start();
        WaitDone(job);

        Assert.True(job.IsCompleted);
        for (int i = 0; i < bodies.Length; i++) Assert.Equal(bodies[i], File.ReadAllBytes(items[i].Destination));
        // The sum is 24066 bytes; the damaged answer for file 2 had the full length but is not
        // counted.
        Assert.Equal(bodies.Sum(b => (long)b.Length), job.ReceivedBytes);
        Assert.True(job.Failures.TryDequeue(out var failure));
        Assert.Equal("f02.ab", failure.Name);
        Assert.False(job.Failures.TryDequeue(out _));
        // The r value changes with each request, so only the path is compared.
        var asked = server.Targets.Select(t => t.Split('?')[0]).ToList();
        // Twelve files and one repeat of f02.
        Assert.Equal(13, asked.Count);
        if (concurrency == 1)
        {
            Assert.Equal(1, most);
            var expected = items.Select(it => "/" + it.Name).ToList();
            // With one transfer at a time the retry comes directly after the failed attempt: f00,
            // f01, f02, f02, f03 and so on.
            expected.Insert(3, "/f02.ab");
            Assert.Equal(expected, asked);
        }
        else
        {
            // At least two requests must have overlapped, and never more than the job was allowed.
            Assert.InRange(most, 2, concurrency);
            // The files grow along the list: the largest ones are the first asked for.
            Assert.Equal(["/f08.ab", "/f09.ab", "/f10.ab", "/f11.ab"], asked.Take(4).Order());
        }
    }

    [Fact]
    public async Task A_failed_attempt_adds_none_of_its_bytes_to_the_received_total()
    {
        var first = RandomNumberGenerator.GetBytes(3000);
        var second = RandomNumberGenerator.GetBytes(2000);
        int requests = 0;
        await using var server = new HostileHttpServer(async (s, target, token) =>
        {
            var body = target.StartsWith("/one", StringComparison.Ordinal) ? first : second;
            await s.WriteAsync(HostileHttpServer.Headers(body.Length), token);
            // The first file's first attempt breaks off after 2500 of its 3000 bytes.
            await s.WriteAsync(Interlocked.Increment(ref requests) == 1 ? body.AsMemory(0, 2500) : body, token);
        });
        var items = new[] { ("one", first), ("two", second) }.Select(f => new DownloadJob.Item(f.Item1, server.BaseAddress + "/" + f.Item1,
            Path.Combine(_w.Root, "cache", f.Item1), Convert.ToHexStringLower(MD5.HashData(f.Item2)), (ulong)f.Item2.Length)).ToList();
        var job = new DownloadJob(items, Path.Combine(_w.Root, "tmp"), TimeSpan.FromMilliseconds(20));
        job.Start();
        WaitDone(job);

        Assert.True(job.IsCompleted);
        Assert.Single(job.Failures);
        // 3000 and 2000 bytes; counting the 2500 bytes of the broken attempt as well would give
        // 7500.
        Assert.Equal(5000, job.ReceivedBytes);
    }
    [Fact]
    public async Task A_body_that_runs_past_the_listed_size_is_cut_off_and_fetched_again()
    {
        var body = RandomNumberGenerator.GetBytes(4000);
        int requests = 0;
        // Written by the handler and read by the test while the handler may still be sending,
        // hence Interlocked on both sides.
        long sentPastEnd = 0;
        await using var server = new HostileHttpServer(async (s, _, token) =>
        {
            if (Interlocked.Increment(ref requests) == 1)
            {
                // No length announced and no end: the body runs until the client hangs up.
                await s.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray(), token);
                var junk = new byte[64 * 1024];
                // The 1 GiB cap ends the handler even if the client never hangs up, so a broken
                // client fails the test instead of hanging it.
                while (!token.IsCancellationRequested && Interlocked.Read(ref sentPastEnd) < 1L << 30)
                {
                    await s.WriteAsync(junk, token);
                    Interlocked.Add(ref sentPastEnd, junk.Length);
                }
            }
            else
            {
                await s.WriteAsync(HostileHttpServer.Headers(body.Length), token);
                await s.WriteAsync(body, token);
            }
        });
        var dest = Path.Combine(_w.Root, "cache", "f.ab");
        var job = new DownloadJob([new DownloadJob.Item("f.ab", server.BaseAddress + "/f.ab", dest, Convert.ToHexStringLower(MD5.HashData(body)), (ulong)body.Length)],
            Path.Combine(_w.Root, "tmp"), TimeSpan.FromMilliseconds(20));
        job.Start();
        WaitDone(job);

        Assert.True(job.IsCompleted);
        Assert.Equal(body, File.ReadAllBytes(dest));
        Assert.True(job.Failures.TryDequeue(out var failure));
        Assert.Contains("more than the 4000 bytes", failure.Error);
        // The attempt stopped after its first chunk or so, long before the server gave up.
        Assert.True(Interlocked.Read(ref sentPastEnd) < 64L << 20, $"{Interlocked.Read(ref sentPastEnd)} bytes were sent before the client hung up");
    }
}
