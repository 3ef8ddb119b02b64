/*
 * Checks how RepeatCounter thins out repeated error texts. Admit takes a text and a time in
 * milliseconds, returns whether to write the text now, and adds any summary that has fallen due to
 * the list; Flush adds those still open. The caller supplies the times, so no real waiting is
 * needed.
 */
using Kiln.Engine.Services;

namespace Kiln.Engine.Tests.Services;

public sealed class RepeatCounterTests
{
    [Fact]
    public void A_repeated_text_is_written_once_then_summed_up_when_flushed_or_when_another_error_comes()
    {
        var counter = new RepeatCounter();
        var due = new List<string>();
        const string a = "Lua error in UpdateBeat: main.lua:3: boom\nstack traceback:\n\tmain.lua:3: in function 'Update'";

        Assert.True(counter.Admit(a, 0, due));
        // The last repeat comes at 1,920 ms, before a summary is due by time.
        for (int i = 1; i <= 120; i++) Assert.False(counter.Admit(a, i * 16, due));
        Assert.Empty(due);

        // Another error first reports what the last one piled up, by its first line only.
        Assert.True(counter.Admit("other", 2000, due));
        Assert.Equal(["Lua error in UpdateBeat: main.lua:3: boom ... repeated 120 times"], due);
        due.Clear();

        // Still refused although "other" came between: an earlier text is remembered.
        Assert.False(counter.Admit(a, 2100, due));
        counter.Flush(2200, due);
        Assert.Equal(["Lua error in UpdateBeat: main.lua:3: boom ... repeated 1 times"], due);
        due.Clear();
        counter.Flush(2300, due);
        Assert.Empty(due);
        // Refused texts count too: 1 + 120 + 1 + 1.
        Assert.Equal(123, counter.Total);
    }

    [Fact]
    public void An_error_that_keeps_coming_is_summed_up_every_five_seconds()
    {
        var counter = new RepeatCounter();
        var due = new List<string>();
        counter.Admit("x", 0, due);
        // The last call is at 10,096 ms, which leaves room for two summaries five seconds apart.
        for (long t = 16; t <= 10_100; t += 16) counter.Admit("x", t, due);
        Assert.Equal(2, due.Count);
        Assert.All(due, line => Assert.StartsWith("x ... repeated ", line, StringComparison.Ordinal));
    }
}
