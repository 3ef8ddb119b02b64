/*
 * Speaks the server's framing over a blocking loopback socket, so that tests can send whole
 * messages or arbitrary bytes and read the replies. A frame is a two-byte big-endian length and a
 * protobuf Envelope. Receive cuts frames out of one buffer that keeps leftover bytes between
 * calls, and Expect and Login are built on it. A client is therefore meant for one reader at a
 * time.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Google.Protobuf;
using Kiln.GameServer.Protocol;

namespace Kiln.GameServer.Tests;

/// <summary>A bare client of the game server: raw frames out, envelopes in.</summary>
internal sealed class TestClient : IDisposable
{
    /// <summary>
    /// Larger than the biggest frame, 2 + 65,535 bytes, so there is room to read while a frame is
    /// incomplete. With no room left, Receive would return 0 and look like a close.
    /// </summary>
    private readonly byte[] _buffer = new byte[70000];
    /// <summary>
    /// Bytes at the start of _buffer that were received but not yet returned as messages.
    /// </summary>
    private int _count;

    public TestClient(int port)
    {
        Socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        Socket.Connect(IPAddress.Loopback, port);
        // A server that stays silent for 10 s makes Receive throw instead of hanging the test.
        Socket.ReceiveTimeout = 10000;
    }

    public Socket Socket { get; }

    public void SendRaw(byte[] bytes) => Socket.Send(bytes);

    public void Send(Envelope message)
    {
        var body = message.ToByteArray();
        var frame = new byte[2 + body.Length];
        // The length field holds at most 65,535.
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)body.Length);
        body.CopyTo(frame, 2);
        Socket.Send(frame);
    }

    /// <summary>The next message, or null when the server closed the connection.</summary>
    public Envelope? Receive()
    {
        while (true)
        {
            if (_count >= 2)
            {
                int n = BinaryPrimitives.ReadUInt16BigEndian(_buffer);
                if (_count >= 2 + n)
                {
                    var message = Envelope.Parser.ParseFrom(_buffer.AsSpan(2, n));
                    // Moves the start of the next frame to the front; CopyTo handles the overlap.
                    _buffer.AsSpan(2 + n, _count - 2 - n).CopyTo(_buffer);
                    _count -= 2 + n;
                    return message;
                }
            }

            int got;
            try
            {
                got = Socket.Receive(_buffer, _count, _buffer.Length - _count, SocketFlags.None);
            }
            catch (SocketException ex) when (ex.SocketErrorCode == SocketError.ConnectionReset)
            {
                // TCP may report a close as a reset, for instance when the peer left data unread.
                return null;
            }

            if (got == 0) return null;
            _count += got;
        }
    }

    /// <summary>Skips messages until one of the kind arrives.</summary>
    public Envelope Expect(Envelope.BodyOneofCase kind)
    {
        while (true)
        {
            var m = Receive() ?? throw new InvalidOperationException($"The server closed the connection while {kind} was awaited.");
            // Skipped messages are gone, so tests must expect kinds in the order in which they
            // arrive.
            if (m.BodyCase == kind) return m;
        }
    }

    public Welcome Login(string name)
    {
        Send(new Envelope { Login = new Login { Name = name } });
        return Expect(Envelope.BodyOneofCase.Welcome).Welcome;
    }

    public void Dispose() => Socket.Dispose();
}
