using System.Net.Sockets;
using System.Text;

namespace Kiln.ContentServer.Tests.Support;

/// <summary>
/// Sends a request target exactly as written, which HttpClient would normalise first, and reads
/// the whole answer of a "Connection: close" request.
/// </summary>
public static class RawHttp
{
    public static async Task<(int Status, string Head, byte[] Body)> GetAsync(int port, string target)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port);
        NetworkStream stream = client.GetStream();
        byte[] request = Encoding.Latin1.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);

        using var received = new MemoryStream();
        await stream.CopyToAsync(received);
        byte[] all = received.ToArray();

        int split = all.AsSpan().IndexOf("\r\n\r\n"u8);
        Assert.True(split > 0, "The server's answer has no header block: " + Encoding.Latin1.GetString(all));
        string head = Encoding.Latin1.GetString(all, 0, split);
        string[] statusLine = head[..head.IndexOf('\r', StringComparison.Ordinal)].Split(' ');
        return (int.Parse(statusLine[1], System.Globalization.CultureInfo.InvariantCulture), head, all[(split + 4)..]);
    }
}
