using System.Numerics;
using Moonhost.Engine;
using Moonhost.Player;

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>The demo's busiest screen, run in this process so that its frames' allocations can be read.</summary>
public class PlayScreenAllocationTests
{
    // Where the moon stands after each catch (play.lua's places, around the field's centre at (640, 300)).
    private static readonly Vector2[] Places =
    [
        new(640, 300), new(340, 420), new(960, 190), new(260, 150), new(790, 460),
        new(1040, 390), new(520, 240), new(890, 320), new(220, 340), new(700, 130),
    ];

    [Fact]
    public void Frames_of_a_round_with_catches_allocate_nothing_unless_a_text_changes_or_an_event_is_raised()
    {
        using var demo = new DemoCopy();
        string script = Path.Combine(demo.Root, "to-play.txt");
        File.WriteAllText(script, """
            150 mouse-move 640 390
            150 mouse-down
            151 mouse-up
            155 text "alloc"
            160 mouse-move 640 210
            160 mouse-down
            161 mouse-up
            190 mouse-move 640 448
            190 mouse-down
            191 mouse-up
            """);
        // Game time steps by a fixed amount, so a slow frame on a busy machine cannot end the round or a tween
        // early and bring an allocating change into the frames measured.
        var options = PlayerOptions.Parse(["--headless", "--fixed-dt", "0.0166667", "--log-level", "error", "--data", demo.Data, "--input", script, demo.Source]);
        using var session = new PlayerSession(options, GameLocation.Resolve(demo.Source, progress: null));
        session.Start();
        for (int i = 0; i < 220; i++)
            session.Step();
        var input = InputState.For(session.Context).Injector;
        TextLabel timer = SceneObject.Find("Timer")?.GetComponent<TextLabel>()
            ?? throw new InvalidOperationException("The play screen did not open: no Timer label.");
        // The floating "+1" texts raise an event when they have faded and hide themselves.
        Transform field = SceneObject.Find("Field")?.Transform ?? throw new InvalidOperationException("No Field on the play screen.");
        SceneObject[] floats = Enumerable.Range(0, 4)
            .Select(i => field.Find("Hit" + i)?.SceneObject ?? throw new InvalidOperationException($"No Field/Hit{i} object."))
            .ToArray();
        string Shown() => timer.Text + string.Concat(floats.Select(f => f.ActiveSelf ? "+" : "-"));

        // Each catch scales the moon in with a tween, floats a "+1" text and sends sparks flying; the
        // frames after it run all three. The first catches warm the paths up. A new timer text crosses
        // from the script as a new string and an event is an object, so such frames are left out.
        var measured = new List<string>();
        for (int hit = 1; hit <= 8; hit++)
        {
            input.MoveMouse(Places[hit - 1]);
            input.SetMouseButton(MouseButton.Left, true);
            session.Step();
            input.SetMouseButton(MouseButton.Left, false);
            session.Step();
            for (int frame = 0; frame < 12; frame++)
            {
                string before = Shown();
                long start = GC.GetAllocatedBytesForCurrentThread();
                session.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
                if (hit > 3 && Shown() == before)
                    measured.Add($"{bytes}");
            }
        }

        Assert.Contains("demo: play hit 8 of 10", demo.GameLog);
        Assert.True(measured.Count >= 40, $"only {measured.Count} frames kept their texts and raised no event");
        Assert.All(measured, bytes => Assert.Equal("0", bytes));
    }
}
