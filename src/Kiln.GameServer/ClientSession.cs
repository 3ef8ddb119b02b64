/*
 * Runs one accepted connection from first byte to close. RunAsync wraps RunSessionAsync, which
 * starts WriteAsync to drain the outgoing queue and awaits ReadAsync, where each complete frame is
 * parsed and passed to Handle. Handling runs one message at a time inside the read loop, so only
 * that loop changes the player's id, name and position. Send and Close may also be called from
 * other threads, since a broadcast queues frames on every logged-in session; the channel and the
 * closed flag make that possible. However a run ends, RunAsync closes the session, frees its token
 * source and reports to the server, in that order.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Threading.Channels;
using Google.Protobuf;
using Kiln.GameServer.Protocol;

namespace Kiln.GameServer;

/// <summary>One client connection: cuts its frames, handles its messages, writes its replies in order.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The session's run is its whole life: RunAsync frees the token source when it ends; a refused session never used it.")]
internal sealed class ClientSession
{
    /// <summary>
    /// Counted in UTF-16 units after trimming, as string.Length gives them.
    /// </summary>
    private const int MaxName = 24;
    private const int MaxChat = 200;
    private const int MaxQueuedFrames = 1024;

    private readonly GameServer server;
    private readonly Socket socket;
    /// <summary>
    /// WriteAsync is the one reader. In the channel's default full mode TryWrite returns false at
    /// the bound instead of dropping a frame, and Send relies on that to notice a slow client.
    /// </summary>
    private readonly Channel<byte[]> outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(MaxQueuedFrames) { SingleReader = true });
    private readonly CancellationTokenSource life = new();
    private readonly RateLimit messages;
    private readonly RateLimit chat;
    /// <summary>
    /// Set last in a login, after SessionId and Name, so another thread that sees true also sees
    /// those two filled in.
    /// </summary>
    private volatile bool loggedIn;
    /// <summary>
    /// 0 while open, 1 once closed; it never goes back.
    /// </summary>
    private int closed;

    public ClientSession(GameServer server, Socket socket)
    {
        this.server = server;
        this.socket = socket;
        socket.NoDelay = true;
        // Kept as text now, because a disposed socket can no longer be asked for its endpoint and
        // the closing log lines still need it.
        Peer = socket.RemoteEndPoint?.ToString() ?? "?";
        messages = new RateLimit(server.Options.MessagesPerSecond, server.Options.MessageBurst, TimeProvider.System);
        chat = new RateLimit(server.Options.ChatPerSecond, server.Options.ChatBurst, TimeProvider.System);
    }

    public string Peer { get; }
    public bool IsLoggedIn => loggedIn;
    public long SessionId { get; private set; }
    public string Name { get; private set; } = "";
    public int X { get; private set; }
    public int Y { get; private set; }
    public int Direction { get; private set; }

    /// <summary>
    /// Builds a new message on each call, so a player already placed in a welcome or broadcast does
    /// not change with a later move.
    /// </summary>
    public Player ToPlayer() => new() { SessionId = SessionId, Name = Name, X = X, Y = Y, Direction = Direction };

    /// <summary>The message as one frame.</summary>
    /// <exception cref="InvalidOperationException">The message is longer than a frame can say (65535 bytes).</exception>
    public static byte[] Encode(Envelope message)
    {
        int n = message.CalculateSize();
        if (n > ushort.MaxValue)
            throw new InvalidOperationException($"A {message.BodyCase} message of {n} bytes does not fit in a frame (at most {ushort.MaxValue}).");
        // Two header bytes hold the body length without counting themselves: a body of 300 bytes
        // gives an array of 302 that starts 0x01, 0x2C.
        var frame = new byte[2 + n];
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)n);
        message.WriteTo(frame.AsSpan(2));
        return frame;
    }

    /// <summary>Queues a framed message; a client that cannot keep up is closed.</summary>
    public void Send(byte[] frame)
    {
        // Frames for a closed session are dropped silently, since a broadcast may still hold it in
        // its list of players.
        if (Volatile.Read(ref closed) != 0) return;
        if (!outgoing.Writer.TryWrite(frame))
        {
            server.Log($"{Describe()}: closed, it does not read what it is sent ({MaxQueuedFrames} messages waiting)");
            Close();
        }
    }

    private void Reply(Envelope message) => Send(Encode(message));

    private void Refuse(string message) => Reply(new Envelope { Error = new Error { Message = message } });

    private string Describe() => loggedIn ? $"{Peer} ({Name}, session {SessionId})" : Peer;

    public async Task RunAsync(CancellationToken serverStop)
    {
        try
        {
            await RunSessionAsync(serverStop).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            // One session's fault ends that session only; the server and the other players go on.
            server.Log($"{Describe()}: closed, the server failed on its messages: {ex.Message}");
        }
        finally
        {
            // Once closed (as every ended run is; closing again does nothing), nothing touches the token source again.
            Close();
            life.Dispose();
            // Comes after Close, so the "player left" broadcast goes out when this session no
            // longer accepts frames.
            server.Ended(this);
        }
    }

    private async Task RunSessionAsync(CancellationToken serverStop)
    {
        // Three levels of ending: linked fires on server stop or on this session's Close; silence
        // fires with linked or when its own timer runs out; anonymous counts from the connection
        // and is not restarted by messages. Telling them apart later gives the logged reason.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(serverStop, life.Token);
        using var silence = CancellationTokenSource.CreateLinkedTokenSource(linked.Token);
        using var anonymous = new CancellationTokenSource(server.Options.AnonymousLifetime);
        using var anonymousEnds = anonymous.Token.Register(() =>
        {
            // A login that came in time makes this timer harmless; otherwise it ends the pending
            // read through silence.
            if (!loggedIn) silence.Cancel();
        });
        var writer = WriteAsync(linked.Token);
        server.Log($"{Peer}: connected");
        string reason;
        try
        {
            silence.CancelAfter(server.Options.LoginTimeout);
            reason = await ReadAsync(silence, linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (silence.IsCancellationRequested && !linked.IsCancellationRequested)
        {
            // Reached only when silence fired while linked did not, so a timer ran out. The login
            // state and the anonymous timer tell which of the three it was.
            reason = loggedIn
                ? $"closed, silent for {server.Options.IdleTimeout.TotalSeconds:0} s"
                : anonymous.IsCancellationRequested
                    ? $"closed, not logged in after {server.Options.AnonymousLifetime.TotalSeconds:0} s"
                    : $"closed, no login within {server.Options.LoginTimeout.TotalSeconds:0} s";
        }
        catch (OperationCanceledException)
        {
            reason = "closed by the server";
        }
        catch (Exception ex) when (ex is SocketException or IOException or ObjectDisposedException)
        {
            reason = "connection error: " + ex.Message;
        }

        server.Log($"{Describe()}: {reason}");
        // Closing first cancels the writer's token, so a client that does not read cannot hold up
        // the end; frames still queued may go unsent. The writer is then awaited before the linked
        // token sources are disposed.
        Close();
        outgoing.Writer.TryComplete();
        try
        {
            await writer.ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or IOException or ObjectDisposedException)
        {
        }
    }

    /// <summary>Reads frames until the connection ends; returns why it ended.</summary>
    private async Task<string> ReadAsync(CancellationTokenSource silence, CancellationToken token)
    {
        int max = server.Options.MaxBody;
        // Holds one frame at most, header included. A body longer than max is turned away as soon
        // as its header is complete, so the copy below cannot run past the end.
        var pending = new byte[2 + max];
        int count = 0;
        var buffer = new byte[8192];
        while (true)
        {
            int n = await socket.ReceiveAsync(buffer, SocketFlags.None, silence.Token).ConfigureAwait(false);
            // Zero bytes means the peer finished sending. It is an ordinary disconnect only on a
            // frame boundary, where count is 0.
            if (n == 0)
                return count == 0 ? "disconnected" : $"disconnected in the middle of a frame ({count} bytes of it had come)";

            int offset = 0;
            while (offset < n)
            {
                // Fill the header, check it, then fill the body.
                int need = count < 2 ? 2 : 2 + BinaryPrimitives.ReadUInt16BigEndian(pending);
                // Takes no more than the current part needs. With a 5-byte body and 10 bytes
                // received, the rounds take 2 (header), 5 (body), 2 (next header) and 1 (start of
                // the next body), which waits in pending for the next receive.
                int take = Math.Min(need - count, n - offset);
                buffer.AsSpan(offset, take).CopyTo(pending.AsSpan(count));
                count += take;
                offset += take;
                if (count == 2)
                {
                    int length = BinaryPrimitives.ReadUInt16BigEndian(pending);
                    if (length > max) return $"closed, it sent a frame of {length} bytes, over the limit of {max}";
                }

                // A zero length passes here right after the header; the empty body parses to an
                // envelope with no case set, which Handle refuses without closing.
                if (count < 2 || count < 2 + BinaryPrimitives.ReadUInt16BigEndian(pending)) continue;

                var body = pending.AsSpan(2, count - 2);
                Envelope message;
                try
                {
                    message = Envelope.Parser.ParseFrom(body);
                }
                catch (InvalidProtocolBufferException ex)
                {
                    return $"closed, it sent a body of {body.Length} bytes that does not parse as a message: {ex.Message}";
                }

                count = 0;
                // Counts every parsed message, heartbeats included, and running out ends the
                // connection, whereas running out of chat allowance only brings a refusal.
                if (!messages.TryTake())
                    return $"closed, it sent more than {server.Options.MessagesPerSecond:0} messages a second";
                Handle(message);
                // Restarted by whole messages only, so bytes trickling in without completing a
                // frame do not extend the time. The first message after a login already gets the
                // idle limit.
                silence.CancelAfter(loggedIn ? server.Options.IdleTimeout : server.Options.LoginTimeout);
                // Handling may have closed this session, for instance when its own reply found the
                // queue full; the frames left in the buffer are then not handled.
                if (token.IsCancellationRequested) return "closed";
            }
        }
    }

    private void Handle(Envelope message)
    {
        switch (message.BodyCase)
        {
            case Envelope.BodyOneofCase.Login:
                Login(message.Login.Name);
                break;
            case Envelope.BodyOneofCase.Heartbeat:
                Reply(new Envelope { HeartbeatReply = new HeartbeatReply { ClientTime = message.Heartbeat.ClientTime, ServerTime = server.Now() } });
                break;
            case Envelope.BodyOneofCase.Chat:
                Chat(message.Chat.Text);
                break;
            case Envelope.BodyOneofCase.Move:
                Move(message.Move);
                break;
            case Envelope.BodyOneofCase.None:
                Refuse("empty or unknown message");
                break;
            default:
                Refuse($"'{message.BodyCase}' is sent by the server, not by clients");
                break;
        }
    }

    private void Login(string name)
    {
        if (loggedIn)
        {
            Refuse("already logged in as " + Name);
            return;
        }

        name = (name ?? "").Trim();
        if (name.Length is 0 or > MaxName || name.Any(char.IsControl))
        {
            Refuse($"a name has 1 to {MaxName} characters and no control characters");
            return;
        }

        SessionId = server.NewSessionId();
        Name = name;
        var welcome = new Welcome { SessionId = SessionId, ServerTime = server.Now(), Name = name, Motd = server.Options.Motd };
        // Built before loggedIn is set and without this session, so the newcomer is not listed
        // among the others. The local list hides the rate limit field of the same name.
        var messages = WelcomeMessages(welcome, server.Players(this).Select(static p => p.ToPlayer()), ushort.MaxValue);
        loggedIn = true;
        server.Log($"{Peer}: logged in as {name}, session {SessionId}");
        foreach (var m in messages) Reply(m);
        server.Broadcast(new Envelope { PlayerJoined = new PlayerJoined { Player = ToPlayer() } }, this);
    }

    /// <summary>
    /// The welcome with as many of <paramref name="players"/> as fit in a body of <paramref name="limit"/> bytes,
    /// followed by one "player joined" message for each player that did not fit: a crowded server still
    /// sends a welcome that a frame can carry, and the newcomer still learns of everyone.
    /// </summary>
    internal static List<Envelope> WelcomeMessages(Welcome welcome, IEnumerable<Player> players, int limit)
    {
        var first = new Envelope { Welcome = welcome };
        var rest = new List<Envelope>();
        int size = first.CalculateSize();
        foreach (var p in players)
        {
            // A repeated field adds its tag, its length and the player.
            int n = p.CalculateSize();
            // With size 100 and a player of 20 bytes this is 100 + 1 + 1 + 20 = 122; from 128
            // bytes on, a player's length takes two bytes.
            int grown = size + 1 + CodedOutputStream.ComputeLengthSize(n) + n;
            // The welcome's own length prefix inside the envelope may grow by a byte or two as well.
            if (rest.Count == 0 && grown + 2 <= limit)
            {
                // The envelope holds this same welcome object, so measuring it again gives the
                // exact size. Once one player has gone to rest, later ones follow even if they
                // would fit, which keeps their order.
                welcome.Players.Add(p);
                size = first.CalculateSize();
            }
            else
            {
                rest.Add(new Envelope { PlayerJoined = new PlayerJoined { Player = p } });
            }
        }

        rest.Insert(0, first);
        return rest;
    }

    private void Chat(string text)
    {
        if (!loggedIn)
        {
            Refuse("log in before chatting");
            return;
        }

        // Taken before the text is checked, so a refused empty or overlong line uses up allowance
        // too.
        if (!chat.TryTake())
        {
            Refuse($"too many chat lines: at most {server.Options.ChatPerSecond:0.##} a second");
            return;
        }

        // Control characters are removed, not refused: "a\nb" becomes "ab". The length is checked
        // on what remains.
        text = new string((text ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (text.Length is 0 or > MaxChat)
        {
            Refuse($"a chat line has 1 to {MaxChat} characters");
            return;
        }

        // Nobody is left out, so the sender gets the line back as well.
        server.Broadcast(new Envelope { ChatMessage = new ChatMessage { SessionId = SessionId, Name = Name, Text = text, ServerTime = server.Now() } }, null);
    }

    private void Move(Move move)
    {
        if (!loggedIn)
        {
            Refuse("log in before moving");
            return;
        }

        X = move.X;
        Y = move.Y;
        // Values outside 0 to 3 become 0, so a 7 is passed on as 0.
        Direction = move.Direction is >= 0 and <= 3 ? move.Direction : 0;
        server.Broadcast(new Envelope { PlayerMoved = new PlayerMoved { Player = ToPlayer() } }, this);
    }

    private async Task WriteAsync(CancellationToken token)
    {
        await foreach (var frame in outgoing.Reader.ReadAllAsync(token).ConfigureAwait(false))
        {
            // A send may accept only part of the frame, so it goes on from where it stopped; the
            // next frame starts only after the last byte of this one.
            int sent = 0;
            while (sent < frame.Length) sent += await socket.SendAsync(frame.AsMemory(sent), SocketFlags.None, token).ConfigureAwait(false);
        }
    }

    public void Close()
    {
        // Only the first caller gets past this, whichever thread it is on. Cancelling before the
        // socket goes lets pending reads and writes end as cancelled.
        if (Interlocked.Exchange(ref closed, 1) != 0) return;
        life.Cancel();
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
        }

        socket.Dispose();
    }
}
