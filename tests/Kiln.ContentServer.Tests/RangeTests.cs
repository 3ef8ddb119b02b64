/*
 * Asks the shared server for parts of a 1000-byte file and checks status, body and Content-Range.
 * The theory sends one Range header per case and branches on the expected status: a slice for 206,
 * nothing for 416, the whole file for 200. The other test adds an If-Range that doesn't match.
 * Both write the same bytes to the same path, so their order doesn't matter.
 */
using System.Net;
using Kiln.ContentServer.Tests.Support;

namespace Kiln.ContentServer.Tests;

public sealed class RangeTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const int Size = 1000;
    private const string FilePath = "/1.0.4/android/range.ab";

    /// <summary>A body whose every byte tells its offset, so a wrong slice cannot pass.</summary>
    private static byte[] Content() => Enumerable.Range(0, Size).Select(i => (byte)(i % 251)).ToArray();

    /// <summary>
    /// Both ends are inclusive, so 0-9 is ten bytes. 995-5000 is cut at offset 999 and gives five;
    /// -10 means the last ten. 1000- starts just past the end, hence 416, while a reversed,
    /// multiple or non-byte range is ignored and answered with 200.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-9", 206, 0, 10)]
    [InlineData("bytes=10-19", 206, 10, 10)]
    [InlineData("bytes=0-0", 206, 0, 1)]
    [InlineData("bytes=990-", 206, 990, 10)]
    [InlineData("bytes=995-5000", 206, 995, 5)]
    [InlineData("bytes=-10", 206, 990, 10)]
    [InlineData("bytes=-5000", 206, 0, Size)]
    [InlineData("bytes=0-", 206, 0, Size)]
    [InlineData("bytes=1000-", 416, 0, 0)]
    [InlineData("bytes=5000-6000", 416, 0, 0)]
    [InlineData("bytes=9-5", 200, 0, Size)]
    [InlineData("bytes=0-1,5-6", 200, 0, Size)]
    [InlineData("items=0-5", 200, 0, Size)]
    public async Task Range_requests_answer_as_http_says(string range, int status, int first, int length)
    {
        // Values restart after 250: offset 990 holds 237 (990 - 3 * 251).
        byte[] content = Content();
        fixture.Root.Write(FilePath.TrimStart('/'), content);

        using var request = new HttpRequestMessage(HttpMethod.Get, FilePath + "?r=42");
        // Skips HttpClient's own parsing, which would refuse a value such as "bytes=9-5" before it
        // was sent.
        Assert.True(request.Headers.TryAddWithoutValidation("Range", range));
        using HttpResponseMessage response = await fixture.Http.SendAsync(request);
        byte[] body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(status, (int)response.StatusCode);
        switch (status)
        {
            case 206:
                Assert.Equal(content.AsSpan(first, length).ToArray(), body);
                Assert.Equal($"bytes {first}-{first + length - 1}/{Size}", response.Content.Headers.ContentRange?.ToString());
                break;
            case 416:
                Assert.Empty(body);
                Assert.Equal($"bytes */{Size}", response.Content.Headers.ContentRange?.ToString());
                break;
            default:
                Assert.Equal(content, body);
                break;
        }
    }

    [Fact]
    public async Task A_range_with_a_stale_validator_gets_the_whole_file()
    {
        byte[] content = Content();
        fixture.Root.Write(FilePath.TrimStart('/'), content);

        using var request = new HttpRequestMessage(HttpMethod.Get, FilePath);
        request.Headers.TryAddWithoutValidation("Range", "bytes=100-199");
        // The range alone could be satisfied, so the mismatched tag is what turns 206 into 200.
        request.Headers.TryAddWithoutValidation("If-Range", "\"not-the-current-etag\"");
        using HttpResponseMessage response = await fixture.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(content, await response.Content.ReadAsByteArrayAsync());
    }
}
