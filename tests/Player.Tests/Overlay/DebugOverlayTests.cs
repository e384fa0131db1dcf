using Moonhost.Engine;
using Moonhost.Player;
using Moonhost.Tests.Player.EndToEnd;
using Moonhost.Tests.Player.Watch;

namespace Moonhost.Tests.Player.Overlay;

/// <summary>The F1 strip, run with the demo in this process and scripted key presses.</summary>
[Collection(InProcessGameCollection.Name)]
public class DebugOverlayTests
{
    private const string CanvasName = "MoonhostDebugOverlay";

    [Fact]
    public void F1_builds_the_strip_when_first_shown_and_hides_it_again()
    {
        using var demo = new DemoCopy();
        string input = Path.Combine(demo.Root, "f1.txt");
        File.WriteAllText(input, "40 key F1\n80 key F1\n");
        var options = PlayerOptions.Parse(["--headless", "--input", input, "--data", demo.Data, demo.Source]);
        using var session = new PlayerSession(options, GameLocation.Resolve(demo.Source, null));
        var overlay = new DebugOverlay(() => 512);
        session.Add(overlay);
        session.Start();

        // Nothing of it exists until asked for: the start does not pay for a strip most runs never show.
        while (session.FrameCount < 35)
        {
            session.Step();
            Assert.Null(SceneObject.Find(CanvasName));
        }
        StepUntil(session, () => overlay.IsShown, "the strip shown");
        Assert.NotNull(SceneObject.Find(CanvasName));
        StepUntil(session, () => !overlay.IsShown, "the strip hidden");
    }

    private static void StepUntil(PlayerSession session, Func<bool> condition, string what)
    {
        int until = session.FrameCount + 120;
        while (!condition())
        {
            Assert.True(session.FrameCount < until, $"{what} did not come by frame {until}");
            session.Step();
        }
    }
}
