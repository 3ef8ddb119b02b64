/*
 * Runs web requests against a local server that misbehaves on purpose. Each test scripts the
 * server's answer, starts a request and lets WaitDone poll it until it completes. The point is
 * that a bad answer ends in an Error text and does not leave the request hanging.
 */
using System.Diagnostics;
using Kiln.Engine.Services;
using Kiln.Tests.Shared;

namespace Kiln.Engine.Tests.Services;

public sealed class WebRequestTests
{
    /// <summary>
    /// The limit of 20 seconds turns a request that hangs into a failed test.
    /// </summary>
    private static WebRequestOperation WaitDone(WebRequestOperation op)
    {
        var clock = Stopwatch.StartNew();
        while (!op.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(10);
        Assert.True(op.IsDone, "the request never completed");
        return op;
    }

    [Theory]
    [InlineData(2_147_483_600L)] // just under the largest array
    [InlineData(int.MaxValue)]
    [InlineData(1L << 40)]
    public async Task A_body_announced_larger_than_memory_holds_completes_with_an_error(long announced)
    {
        await using var server = new HostileHttpServer(async (s, _, token) =>
        {
            await s.WriteAsync(HostileHttpServer.Headers(announced), token);
            await s.WriteAsync(new byte[100], token);
            // Keeps the connection open after 100 bytes, so the request cannot finish by the
            // stream ending; the announced length has to be enough to refuse it.
            await Task.Delay(Timeout.Infinite, token);
        });
        var op = WaitDone(WebRequest.Get(server.BaseAddress + "/config.txt"));
        Assert.Contains("too large", op.Error);
        Assert.Null(op.Bytes);
    }

    [Fact]
    public async Task A_body_that_trickles_fails_though_every_byte_comes_before_the_idle_time_out()
    {
        await using var server = new HostileHttpServer(async (s, _, token) =>
        {
            await s.WriteAsync(HostileHttpServer.Headers(1000), token);
            // At one byte per 200 ms the body would take 200 seconds, far longer than WaitDone
            // allows.
            for (int i = 0; i < 1000; i++)
            {
                await s.WriteAsync(new byte[1], token);
                await s.FlushAsync(token);
                await Task.Delay(200, token);
            }
        });
        // The window is cut to one second so that the rate of about five bytes a second is judged
        // soon.
        var op = WaitDone(WebRequest.Get(server.BaseAddress + "/version.txt", TransferLimits.Default with { RateWindow = TimeSpan.FromSeconds(1) }));
        Assert.Contains("too slow", op.Error);
    }
}
