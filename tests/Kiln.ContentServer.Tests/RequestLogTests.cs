/*
 * Checks the line the server logs for each request, read back through the fixture's recorded log.
 * A test sends a request, then waits for its line, since the line may be written just after the
 * client has the answer. The log is shared by the whole class, so each test picks its line by a
 * target of its own.
 */
using System.Text.RegularExpressions;
using Kiln.ContentServer.Tests.Support;

namespace Kiln.ContentServer.Tests;

public sealed partial class RequestLogTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// There is no end anchor, because a fault note may follow the time.
    /// </summary>
    [GeneratedRegex(@"^(?<method>[A-Z]+) (?<path>\S+) (?<status>\d{3}) (?<bytes>\d+) B (?<ms>\d+\.\d) ms")]
    private static partial Regex LinePattern();

    /// <summary>
    /// The byte count is of body bytes sent: HEAD logs 0 for the 1234-byte file, and the 404 logs
    /// its 11-byte message.
    /// </summary>
    [Theory]
    [InlineData("GET", "/1.0.4/android/log.ab?r=1767052800000", 200, 1234)]
    [InlineData("HEAD", "/1.0.4/android/log.ab?r=2", 200, 0)]
    [InlineData("GET", "/1.0.4/android/absent.ab", 404, 11)]
    public async Task Each_request_is_logged_with_method_path_status_bytes_and_time(string method, string target, int status, int bytes)
    {
        fixture.Root.Write("1.0.4/android/log.ab", new byte[1234]);

        using var request = new HttpRequestMessage(new HttpMethod(method), target);
        using HttpResponseMessage response = await fixture.Http.SendAsync(request);
        await response.Content.ReadAsByteArrayAsync();

        string line = await fixture.WaitForLogAsync(l => l.StartsWith($"{method} {target} ", StringComparison.Ordinal));
        Match match = LinePattern().Match(line);
        Assert.True(match.Success, "Unexpected log line: " + line);
        Assert.Equal(status, int.Parse(match.Groups["status"].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(bytes, int.Parse(match.Groups["bytes"].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task Control_characters_in_a_path_cannot_break_a_log_line()
    {
        (int status, _, _) = await RawHttp.GetAsync(fixture.Server.Port, "/1.0.4/a%0AGET%20/forged%20200%201%20B%200.0%20ms");

        Assert.Equal(400, status);
        string line = await fixture.WaitForLogAsync(l => l.Contains("/forged", StringComparison.Ordinal));
        // The spaces (%20) are logged decoded but the newline stays as %0A, so the forged text
        // remains inside one line and the real status, 400, comes after it.
        Assert.StartsWith("GET /1.0.4/a%0AGET /forged 200 1 B 0.0 ms 400 ", line, StringComparison.Ordinal);
        Assert.DoesNotContain(fixture.Log, l => l.StartsWith("GET /forged", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_range_request_logs_the_bytes_actually_sent()
    {
        fixture.Root.Write("1.0.4/android/ranged.ab", new byte[5000]);
        using var request = new HttpRequestMessage(HttpMethod.Get, "/1.0.4/android/ranged.ab?r=7");
        // Asks for the last 100 of 5000 bytes, so the log must say 206 and 100 rather than the
        // file's size.
        request.Headers.TryAddWithoutValidation("Range", "bytes=-100");
        using HttpResponseMessage response = await fixture.Http.SendAsync(request);
        await response.Content.ReadAsByteArrayAsync();

        await fixture.WaitForLogAsync(l => l.StartsWith("GET /1.0.4/android/ranged.ab?r=7 206 100 B ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_fault_is_named_in_its_line_and_a_deliberate_drop_raises_no_error()
    {
        fixture.Root.Write("1.0.4/android/logdrop.ab", new byte[50_000]);
        fixture.Faults.DropAfter("/1.0.4/android/logdrop.ab", 1000);

        // The body breaks off after 1000 of 50,000 bytes, which HttpClient reports as an
        // exception.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => fixture.Http.GetByteArrayAsync("/1.0.4/android/logdrop.ab"));
        // This request comes through whole, and its query sets its log line apart from the dropped
        // one.
        await fixture.Http.GetByteArrayAsync("/1.0.4/android/logdrop.ab?after=1");

        // The space after the path keeps the "?after=1" line from matching.
        string line = await fixture.WaitForLogAsync(l => l.StartsWith("GET /1.0.4/android/logdrop.ab ", StringComparison.Ordinal));
        Assert.StartsWith("GET /1.0.4/android/logdrop.ab 200 1000 B ", line, StringComparison.Ordinal);
        Assert.Contains("[fault: connection closed after 1000 body bytes]", line, StringComparison.Ordinal);
        await fixture.WaitForLogAsync(l => l.StartsWith("GET /1.0.4/android/logdrop.ab?after=1 200 50000 B ", StringComparison.Ordinal));
        // Checked last, once both requests are known to be logged; it covers the lines of earlier
        // tests in this class too.
        Assert.DoesNotContain(fixture.Log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }
}
