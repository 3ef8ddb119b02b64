using System.Net;
using System.Text;
using Kiln.Shell.Platform;

namespace Kiln.Shell.Tests.Platform;

/// <summary>The channel's loopback service against requests no page of its own sends.</summary>
public sealed class ChannelServiceHostileTests : IDisposable
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly ChannelService _service = new(new ChannelSigner(new byte[32]));

    public ChannelServiceHostileTests() => _service.Start();

    public void Dispose() => _service.Dispose();

    private HttpStatusCode Post(string path, string body, string type = "application/octet-stream")
    {
        using var content = new StringContent(body, Encoding.UTF8, type);
        using var answer = Http.PostAsync(_service.BaseAddress + path, content).GetAwaiter().GetResult();
        return answer.StatusCode;
    }

    [Fact]
    public void A_page_that_keeps_posting_reports_cannot_fill_memory_and_the_newest_are_kept()
    {
        int sent = ChannelService.MaxReports + 200;
        Parallel.For(0, sent, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            Assert.Equal(HttpStatusCode.OK, Post(i % 2 == 0 ? "report" : "role/enter_game", i % 2 == 0 ? new string('x', 1000) : "{\"role_id\": " + i + "}")));
        Assert.Equal(ChannelService.MaxReports, _service.Reports.Count);
        Assert.Equal(HttpStatusCode.OK, Post("report", "last"));
        Assert.Equal("last", _service.Reports[^1].Body);
    }
}
