namespace Kiln.Engine.Raylib;

/// <summary>
/// The presses and releases of one pointer button, merged from two views of it, and handed to the
/// frames in order.
/// <para>
/// The native library compares the button's state from one poll to the next, so a press and a release
/// that arrive in the same poll (a synthetic click, a quick tap on a touchpad, a frame that took long)
/// never show there. The window system's event stream, where it can be watched, has every press and
/// release. Each view is counted on its own and the larger count of each direction wins, so an edge
/// that both saw counts once, and one that only the event stream saw still counts. This holds because
/// the event stream sees an event no later than the native library does (it is the library's own
/// stream, read before the library handles it). Whenever the button is up in both views the counts
/// start again from zero, so a view that missed an edge (a press before the window opened, before the
/// stream was watched) cannot hide a later one.
/// </para>
/// <para>
/// A frame shows at most one press and the release after it (a click within one frame); a release
/// followed by a press waits for the next frame, so that the press always comes after the release it
/// follows, and clicks that arrived together show in the frames after one another.
/// </para>
/// </summary>
internal sealed class ButtonEdges
{
    /// <summary>Edges waiting beyond this many are dropped in press and release pairs: a flood of clicks
    /// during one long frame is not replayed for seconds afterwards.</summary>
    internal const int MaxQueued = 16;

    private readonly Queue<bool> _queue = new(); // true: a press, false: a release
    private long _polledPresses, _polledReleases;
    private long _eventPresses, _eventReleases;
    private long _takenPresses, _takenReleases;
    private bool _eventDown;
    private bool _queuedDown;
    private bool _dropNextRelease;

    /// <summary>Whether the frame shows the button pressed.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Whether the frame shows the button released (after its press, when both show).</summary>
    public bool Released { get; private set; }

    /// <summary>Whether the button is held in this frame.</summary>
    public bool Down { get; private set; }

    /// <summary>Takes what one poll saw: the native library's edges and held state after that poll, and the
    /// number of presses and releases the event stream had since the previous capture (0 where it is not watched).</summary>
    public void Capture(bool polledPressed, bool polledReleased, bool polledDown, int eventPresses, int eventReleases)
    {
        if (polledPressed) _polledPresses++;
        if (polledReleased) _polledReleases++;
        _eventPresses += eventPresses;
        _eventReleases += eventReleases;

        long presses = Math.Max(_polledPresses, _eventPresses) - _takenPresses;
        long releases = Math.Max(_polledReleases, _eventReleases) - _takenReleases;
        _takenPresses += presses;
        _takenReleases += releases;
        while (presses > 0 || releases > 0)
        {
            bool press = _queuedDown ? releases == 0 : presses > 0;
            if (press) presses--;
            else releases--;
            Enqueue(press);
        }

        // Presses and releases alternate, so more of one kind than the other says where the stream ended.
        if (eventPresses != eventReleases) _eventDown = eventPresses > eventReleases;
        if (!polledDown && !_eventDown)
            _polledPresses = _polledReleases = _eventPresses = _eventReleases = _takenPresses = _takenReleases = 0;
    }

    /// <summary>Makes the next edges the state of the frame that starts now; <paramref name="polledDown"/>
    /// is the held state of the last poll, shown in a frame without edges once none is left waiting.</summary>
    public void Publish(bool polledDown)
    {
        Pressed = Released = false;
        if (_queue.TryDequeue(out bool press))
        {
            if (press)
            {
                Pressed = true;
                if (_queue.TryPeek(out bool next) && !next) Released = _queue.TryDequeue(out _);
            }
            else
            {
                Released = true;
            }
        }
        // A frame's held state agrees with the edges it shows; without edges it is the last poll's.
        Down = Pressed || Released || _queue.Count > 0 ? Pressed && !Released : polledDown;
    }

    private void Enqueue(bool press)
    {
        _queuedDown = press;
        if (press && _queue.Count >= MaxQueued)
        {
            _dropNextRelease = true;
            return;
        }
        if (!press && _dropNextRelease)
        {
            _dropNextRelease = false;
            return;
        }
        _queue.Enqueue(press);
    }
}
