using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kiln.Tests.Shared;

/// <summary>
/// A bare HTTP server on a loopback port that answers every request with a hand-written script, so that a
/// test can send what no well-behaved server would: a length it never sends, a body that trickles.
/// Records the request targets it was asked for.
/// </summary>
public sealed class HostileHttpServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<Stream, string, CancellationToken, Task> _answer;
    private readonly Task _loop;
    private readonly List<string> _targets = new();

    /// <param name="answer">Writes the response for a request target ("/a.ab?r=1") to the stream.</param>
    public HostileHttpServer(Func<Stream, string, CancellationToken, Task> answer)
    {
        _answer = answer;
        _listener.Start();
        _loop = Task.Run(AcceptAsync);
    }

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public IReadOnlyList<string> Targets
    {
        get
        {
            lock (_targets) return _targets.ToList();
        }
    }

    /// <summary>Headers for a 200 response announcing <paramref name="length"/> body bytes.</summary>
    public static byte[] Headers(long length) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {length}\r\nContent-Type: application/octet-stream\r\n\r\n");

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var one = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                    head.Append((char)one[0]);
                }
                var target = head.ToString().Split(' ')[1];
                lock (_targets) _targets.Add(target);
                await _answer(stream, target, _stop.Token);
            }
            catch (Exception)
            {
                // The client went away or the server stops.
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Dispose();
        try
        {
            await _loop;
        }
        catch (Exception)
        {
        }
        _stop.Dispose();
    }
}
