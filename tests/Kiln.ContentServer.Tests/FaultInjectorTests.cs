/*
 * Checks the faults that a test can order from the content server: error statuses, broken or
 * altered bodies and stalls. Most tests write a file, register a fault for its path on the shared
 * fixture's injector, and then send requests; a fault is used up by the requests it hits, after
 * which the file is served normally. Because the server and injector are shared, those tests use
 * different paths so that no fault reaches another test. The last two tests leave the shared
 * injector alone: one checks argument validation and the other plugs in an injector of its own.
 */
using System.Net;
using System.Security.Cryptography;
using Kiln.ContentServer.Faults;
using Kiln.ContentServer.Tests.Support;
using Microsoft.AspNetCore.Http;

namespace Kiln.ContentServer.Tests;

public sealed class FaultInjectorTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Takes the path as the URL has it and drops the leading slash to make it relative to the
    /// root. Random content means that a cut or altered body cannot match by accident.
    /// </summary>
    private byte[] WriteFile(string path, int size)
    {
        byte[] content = RandomNumberGenerator.GetBytes(size);
        fixture.Root.Write(path.TrimStart('/'), content);
        return content;
    }

    [Fact]
    public async Task A_chosen_path_answers_500_as_often_as_asked_then_is_served()
    {
        byte[] content = WriteFile("/1.0.4/android/fail.ab", 5000);
        // Must be registered before the first request, as it applies to the next two requests for
        // this path.
        fixture.Faults.FailWith("/1.0.4/android/fail.ab", 500, times: 2);

        using HttpResponseMessage first = await fixture.Http.GetAsync("/1.0.4/android/fail.ab?r=1");
        using HttpResponseMessage second = await fixture.Http.GetAsync("/1.0.4/android/fail.ab?r=2");
        using HttpResponseMessage other = await fixture.Http.GetAsync("/1.0.4/android/version.txt");
        using HttpResponseMessage third = await fixture.Http.GetAsync("/1.0.4/android/fail.ab?r=3");

        Assert.Equal(HttpStatusCode.InternalServerError, first.StatusCode);
        Assert.Equal(HttpStatusCode.InternalServerError, second.StatusCode);
        // This file was never written, so 404 is its normal answer. It shows that a fault is tied
        // to its path and that other requests do not use it up.
        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
        Assert.Equal(HttpStatusCode.OK, third.StatusCode);
        Assert.Equal(content, await third.Content.ReadAsByteArrayAsync());
        // The request that was served counts as well. The path is given here without its leading
        // slash, and the differing r values still count as one path.
        Assert.Equal(3, fixture.Faults.Hits("1.0.4/android/fail.ab"));
        Assert.Equal(0, fixture.Faults.Pending("/1.0.4/android/fail.ab"));
    }

    [Fact]
    public async Task A_dropped_body_ends_early_after_exactly_the_bytes_asked_for()
    {
        byte[] content = WriteFile("/1.0.4/android/drop.ab", 200_000);
        fixture.Faults.DropAfter("/1.0.4/android/drop.ab", 4096);

        using HttpResponseMessage response = await fixture.Http.GetAsync("/1.0.4/android/drop.ab?r=1", HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The header promises all 200,000 bytes although only 4096 will follow, and that gap is
        // how the client notices the break. The call above returns after the headers, so the
        // failure comes while the body is read.
        Assert.Equal(content.Length, response.Content.Headers.ContentLength);

        var received = new MemoryStream();
        Stream body = await response.Content.ReadAsStreamAsync();
        await Assert.ThrowsAnyAsync<IOException>(() => body.CopyToAsync(received));
        // The stream keeps what arrived before the exception, so the exact cut can be checked.
        Assert.Equal(content.AsSpan(0, 4096).ToArray(), received.ToArray());

        // The fault was for one request: the retry gets the whole file.
        Assert.Equal(content, await fixture.Http.GetByteArrayAsync("/1.0.4/android/drop.ab?r=2"));
    }

    [Fact]
    public async Task A_short_body_looks_complete_but_is_cut()
    {
        byte[] content = WriteFile("/1.0.4/data/short.bytes", 10_000);
        fixture.Faults.ShortBody("/1.0.4/data/short.bytes", 777);

        using HttpResponseMessage response = await fixture.Http.GetAsync("/1.0.4/data/short.bytes");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The declared length matches the cut body, so the HTTP client sees no error; only a check
        // of the content or its expected size could notice.
        Assert.Equal(777, response.Content.Headers.ContentLength);
        Assert.Equal(content.AsSpan(0, 777).ToArray(), await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Wrong_bytes_keep_the_length_and_differ_everywhere()
    {
        byte[] content = WriteFile("/1.0.4/android/wrong.ab", 70_000);
        fixture.Faults.WrongBytes("/1.0.4/android/wrong.ab");

        byte[] body = await fixture.Http.GetByteArrayAsync("/1.0.4/android/wrong.ab");

        Assert.Equal(content.Length, body.Length);
        // Compares position by position, which is stricter than unequal arrays: fresh random bytes
        // would still agree in about 1 of 256 places, some 273 of these 70,000.
        Assert.All(Enumerable.Range(0, body.Length), i => Assert.NotEqual(content[i], body[i]));
    }

    [Fact]
    public async Task Faults_apply_to_the_rewritten_config_too()
    {
        fixture.Root.Write("1.0.4/config.txt", "ASSET#x\nDEBUG#0\n");
        // Faults for one path queue up in the order they were added: the first request gets 503,
        // the second is cut after 5 bytes, and the third is served.
        fixture.Faults.FailWith("/1.0.4/config.txt", 503).DropAfter("/1.0.4/config.txt", 5);

        using HttpResponseMessage unavailable = await fixture.Http.GetAsync("/1.0.4/config.txt?r=1");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, unavailable.StatusCode);
        // GetStringAsync reads the whole body itself, so the early end is reported as
        // HttpRequestException, not as the bare IOException seen when copying the stream.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => fixture.Http.GetStringAsync("/1.0.4/config.txt?r=2"));
        Assert.StartsWith("ASSET#" + fixture.Server.BaseAddress, await fixture.Http.GetStringAsync("/1.0.4/config.txt?r=3"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_stalled_request_gets_no_answer_until_the_client_gives_up()
    {
        byte[] content = WriteFile("/1.0.4/android/stall.ab", 100);
        fixture.Faults.Stall("/1.0.4/android/stall.ab", Timeout.InfiniteTimeSpan);

        // The stall never ends by itself, so this 300 ms limit is what ends the request.
        using var patience = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => fixture.Http.GetAsync("/1.0.4/android/stall.ab", patience.Token));

        // The abandoned request used up the stall, so the same path now answers at once.
        Assert.Equal(content, await fixture.Http.GetByteArrayAsync("/1.0.4/android/stall.ab"));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(101)]
    [InlineData(600)]
    public void Invalid_fault_settings_are_refused(int status)
    {
        var faults = new FaultInjector();
        // 99 and 600 lie outside the range of HTTP statuses, while 101 is an interim status and
        // not a final answer.
        Assert.Throws<ArgumentOutOfRangeException>(() => faults.FailWith("/a", status));
        Assert.Throws<ArgumentOutOfRangeException>(() => faults.FailWith("/a", 500, times: 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => faults.DropAfter("/a", -1));
        // Not every negative time is refused: Timeout.InfiniteTimeSpan is -1 ms, and the stall
        // test above passes it.
        Assert.Throws<ArgumentOutOfRangeException>(() => faults.Stall("/a", TimeSpan.FromSeconds(-2)));
        Assert.Throws<ArgumentException>(() => faults.WrongBytes(" "));
    }

    [Fact]
    public async Task A_custom_injector_sees_every_checked_request()
    {
        using var root = new TempDirectory();
        root.Write("1.0.4/android/a.ab", [1, 2, 3]);
        // Filled by the server's request threads and read by the test, hence a concurrent
        // collection.
        var seen = new System.Collections.Concurrent.ConcurrentQueue<string>();
        await using ContentServer server = await ContentServer.StartAsync(new ContentServerOptions
        {
            Root = root.Path,
            Log = _ => { },
            Faults = new RecordingInjector(seen),
        });
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };

        using HttpResponseMessage served = await http.GetAsync("/1.0.4/android/a.ab?r=1");
        using HttpResponseMessage refused = await http.GetAsync("/1.0.4//a.ab");

        Assert.Equal("yes", served.Headers.GetValues("X-Seen").Single());
        Assert.Equal([1, 2, 3], await served.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        // The path with the empty segment was answered with 400 without reaching the injector. The
        // recorded path has no query string.
        Assert.Equal(["/1.0.4/android/a.ab"], seen);
    }

    /// <summary>
    /// Records the path of each request it is given, marks the response, and lets the server carry
    /// on.
    /// </summary>
    private sealed class RecordingInjector(System.Collections.Concurrent.ConcurrentQueue<string> seen) : IFaultInjector
    {
        public Task InvokeAsync(HttpContext context, Func<Task> next)
        {
            seen.Enqueue(context.Request.Path.Value!);
            // Set before next runs, because headers can no longer change once the response has
            // started.
            context.Response.Headers["X-Seen"] = "yes";
            // Without this call the file would not be served; an injector that wants to replace
            // the answer can leave it out.
            return next();
        }
    }
}
