namespace Kiln.Engine.Raylib.Tests;

/// <summary>The merge of the native library's per-poll edges with the window's event counts, poll by poll, without a window.</summary>
public sealed class ButtonEdgesTests
{
    // One poll: P/R the native library's press/release edge, p/r an event-stream press/release;
    // "|" ends a frame (Publish). The expected string lists each frame's edges the same way,
    // P press, R release, "-" none, and "d" when the button shows down.
    [Theory]
    // A slow click: both views see the press and, polls later, the release: one click.
    [InlineData("Pp|  |Rr|  |", "Pd d R -")]
    // Press and release in one poll: only the event stream has them.
    [InlineData("pr|  |", "PR -")]
    // The event stream reads an event a poll before the native library handles it: still once.
    [InlineData("p,P|r,R|", "Pd R")]
    [InlineData("p|P|r|R|", "Pd d R -")]
    // Two clicks in one poll show in two frames; a release and a new press in one frame are split, press last.
    [InlineData("prpr|  |  |", "PR PR -")]
    [InlineData("Pp|rp|  |  |", "Pd R Pd d")]
    // Where the events are not watched the native library's edges stand alone.
    [InlineData("P|  |R|", "Pd d R")]
    [InlineData("P,R|", "PR")]
    // A press held across frames; a press the events missed (made before they were watched) and whose
    // release they saw: no later click hidden, no stray release.
    [InlineData("Pp|  |  |", "Pd d d")]
    [InlineData("P|R|  |pr|", "Pd R - PR")]
    [InlineData("P|Rr|  |pr|  |pr|", "Pd R - PR - PR")]
    public void Each_press_and_release_shows_once_and_in_order(string polls, string expected)
    {
        var edges = new ButtonEdges();
        bool down = false;
        var frames = new List<string>();
        foreach (var frame in polls.Split('|')[..^1])
        {
            foreach (var poll in frame.Split(','))
            {
                bool pressed = poll.Contains('P'), released = poll.Contains('R');
                if (pressed) down = true;
                if (released) down = false;
                edges.Capture(pressed, released, down, poll.Count(c => c == 'p'), poll.Count(c => c == 'r'));
            }
            // The native library's held state at the end of the frame's polls: what its edges said, or up.
            edges.Publish(down);
            string shown = (edges.Pressed ? "P" : "") + (edges.Released ? "R" : "") + (edges.Down ? "d" : "");
            frames.Add(shown.Length == 0 ? "-" : shown);
        }

        Assert.Equal(expected, string.Join(' ', frames));
    }

    [Fact]
    public void A_flood_of_clicks_in_one_poll_is_cut_to_whole_clicks_and_leaves_the_button_up()
    {
        var edges = new ButtonEdges();
        edges.Capture(false, false, false, 100, 100);
        int presses = 0, releases = 0, frames = 0;
        do
        {
            edges.Publish(false);
            if (edges.Pressed) presses++;
            if (edges.Released) releases++;
            frames++;
        }
        while ((edges.Pressed || edges.Released) && frames < 1000);

        Assert.Equal(ButtonEdges.MaxQueued / 2, presses);
        Assert.Equal(presses, releases);
        Assert.False(edges.Down);
    }
}
