/*
 * Checks the text that ProfilerLines.Append adds to a StringBuilder already holding something: a
 * heading, samples by falling cost up to max, and a count of the rest.
 */
using System.Text;
using Moonhost.Engine;
using Moonhost.Player;

namespace Moonhost.Tests.Player.Overlay;

public class ProfilerLinesTests
{
    [Fact]
    public void The_costliest_samples_come_first_up_to_the_limit()
    {
        var text = new StringBuilder("head");
        ProfilerLines.Append(text, new ProfilerSample[]
        {
            new("Update", 1.5, 1), new("ai", 4.25, 3), new("Render", 1.5, 1), new("ui", 0.5, 2),
        }, max: 3);
        // Update and Render tie at 1.5 and keep their input order; four samples less the three
        // shown leave "1 more".
        Assert.Equal("head\nsamples (last frame)\n  ai  4.25 ms  x3\n  Update  1.50 ms  x1\n  Render  1.50 ms  x1\n  … 1 more", text.ToString());
    }

    [Fact]
    public void No_samples_add_nothing()
    {
        var text = new StringBuilder("head");
        ProfilerLines.Append(text, [], max: 3);
        Assert.Equal("head", text.ToString());
    }
}
