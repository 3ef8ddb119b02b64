/*
 * Checks how the server answers plain requests for files under its root: body and headers,
 * revalidation, HEAD, paths that give 404, and refused methods. Each test writes the files it
 * needs into the fixture's temp root and then requests them over HTTP. The server is shared by the
 * class and keeps running while files change, so a rewritten file must show up without a restart.
 */
using System.Net;
using System.Security.Cryptography;
using Kiln.ContentServer.Tests.Support;

namespace Kiln.ContentServer.Tests;

public sealed class StaticFileTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory]
    [InlineData("")]
    [InlineData("?r=1767052800000")]
    [InlineData("?r=1&r=2&other=x")]
    [InlineData("?")]
    public async Task A_file_is_served_byte_for_byte_whatever_the_query(string query)
    {
        // Fresh random bytes replace the same file in each case, so an answer left over from an
        // earlier case would not match.
        byte[] content = RandomNumberGenerator.GetBytes(300_000);
        fixture.Root.Write("1.0.4/android/ui_main.ab", content);

        using HttpResponseMessage response = await fixture.Http.GetAsync("/1.0.4/android/ui_main.ab" + query);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(content, await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(content.Length, response.Content.Headers.ContentLength);
        Assert.Equal("application/octet-stream", response.Content.Headers.ContentType?.MediaType);
        // With no-cache a client may store the file but must ask again before using it, which is
        // what the ETag is for.
        Assert.True(response.Headers.CacheControl?.NoCache, "Cache-Control: no-cache expected");
        Assert.Contains("bytes", response.Headers.AcceptRanges);
    }

    [Fact]
    public async Task Version_files_pass_unchanged_and_a_changed_file_is_served_new()
    {
        string first = "ui_main.ab|0cc175b9c0f1b6a831c399e269772661|1\nfonts_text.ab|92eb5ffee6ae2fec3ad71c777531578f|1\n";
        fixture.Root.Write("1.0.4/android/version.txt", first);
        // Read once before the rewrite, so that a copy kept by the server from this request would
        // show up in the second comparison.
        Assert.Equal(first, await fixture.Http.GetStringAsync("/1.0.4/android/version.txt?r=1"));

        string second = first + "index.ab|4a8a08f09d37b73795649038408b5f33|1\n";
        fixture.Root.Write("1.0.4/android/version.txt", second);
        Assert.Equal(second, await fixture.Http.GetStringAsync("/1.0.4/android/version.txt?r=2"));
    }

    [Fact]
    public async Task A_file_carries_validators_and_revalidates()
    {
        fixture.Root.Write("1.0.4/data/item.bytes", [1, 2, 3]);
        using HttpResponseMessage first = await fixture.Http.GetAsync("/1.0.4/data/item.bytes");
        // Must hold before the tag is used below: IfNoneMatch does not accept null.
        Assert.NotNull(first.Headers.ETag);
        Assert.NotNull(first.Content.Headers.LastModified);

        using var again = new HttpRequestMessage(HttpMethod.Get, "/1.0.4/data/item.bytes");
        again.Headers.IfNoneMatch.Add(first.Headers.ETag);
        using HttpResponseMessage second = await fixture.Http.SendAsync(again);
        // The file has not changed since the first answer, so its tag still matches and 304 is due
        // instead of the bytes.
        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
    }

    [Fact]
    public async Task Head_gives_the_length_without_a_body()
    {
        fixture.Root.Write("1.0.4/android/head.ab", new byte[12_345]);
        using var request = new HttpRequestMessage(HttpMethod.Head, "/1.0.4/android/head.ab?r=9");
        using HttpResponseMessage response = await fixture.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The length is the one a GET would announce, although no body follows.
        Assert.Equal(12_345, response.Content.Headers.ContentLength);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Covers absent files, directories with and without a closing slash, the root itself, and
    /// names starting with a dot, whether file or folder.
    /// </summary>
    [Theory]
    [InlineData("/1.0.4/android/missing.ab")]
    [InlineData("/1.0.4/android/missing.ab?r=5")]
    [InlineData("/9.9.9/config.txt")]
    [InlineData("/1.0.4/android/")]
    [InlineData("/1.0.4/android")]
    [InlineData("/1.0.4")]
    [InlineData("/")]
    [InlineData("/1.0.4/android/.hidden")]
    [InlineData("/.git/config.txt")]
    public async Task Unknown_files_and_directories_are_404(string path)
    {
        fixture.Root.Write("1.0.4/android/present.ab", [7]);
        // The dot entries really exist, so their 404 comes from the server's refusal and not from
        // absence.
        fixture.Root.Write("1.0.4/android/.hidden", [7]);
        fixture.Root.Write(".git/config.txt", "ASSET#x\n");

        using HttpResponseMessage response = await fixture.Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // For the directory paths this shows that no listing is given out in the 404 body.
        Assert.DoesNotContain("present.ab", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    public async Task Methods_other_than_get_and_head_are_refused(string method)
    {
        fixture.Root.Write("1.0.4/android/keep.ab", [1, 2]);
        // The one-byte body differs from the stored [1, 2], so a PUT or POST that got through
        // would be visible on disk.
        using var request = new HttpRequestMessage(new HttpMethod(method), "/1.0.4/android/keep.ab") { Content = new ByteArrayContent([9]) };
        using HttpResponseMessage response = await fixture.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // HttpClient files Allow under the content headers, not the response headers.
        Assert.Contains("GET", response.Content.Headers.Allow);
        Assert.Contains(method, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // Reads the disk directly, which also proves that DELETE left the file in place.
        Assert.Equal([1, 2], File.ReadAllBytes(Path.Combine(fixture.Root.Path, "1.0.4", "android", "keep.ab")));
    }
}
