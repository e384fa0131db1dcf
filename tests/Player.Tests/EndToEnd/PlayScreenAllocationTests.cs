using System.Numerics;
using Moonhost.Engine;
using Moonhost.Player;
using Moonhost.Tests.Player.Watch;

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// The demo's busiest screen, run in this process so that its frames' allocations can be read. It shares the
/// host's process-wide state (the event queue, the game log) with the other in-process runs, whose events and
/// lines would otherwise pass through its frames, so it runs alone.
/// </summary>
[Collection(InProcessGameCollection.Name)]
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
        using var session = OpenPlayScreen(demo);
        var input = InputState.For(session.Context).Injector;
        var (timer, floats) = FindTimerAndFloats();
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

    [Fact]
    public void Every_frame_of_a_round_played_again_allocates_nothing_but_the_sounds_and_tweens_of_its_clicks()
    {
        using var demo = new DemoCopy();
        using var session = OpenPlayScreen(demo);
        var input = InputState.For(session.Context).Injector;
        var (timer, floats) = FindTimerAndFloats();

        // The first round (started from the menu) shows every text the second one shows and warms every path up.
        PlayRound(session, input, again: false, static (_, step) => step());

        // Two more rounds: every frame counts, with its new timer texts, its catches (a tween scales the moon
        // in, a "+N" text floats, sparks fly, a sound plays, a line is logged), the fading texts' events and the
        // result panel at the end. As in SteadyAllocation, a frame counts the least it allocates in the two
        // rounds, so a one-off allocation (one of 168 B came at a different frame in each run) is not taken for
        // a cost of that frame.
        int timerChanges = 0, fades = 0;
        var least = new long[RoundFrames];
        Array.Fill(least, long.MaxValue);
        var clicked = new bool[RoundFrames];
        var logged = new bool[RoundFrames];
        string logFile = Path.Combine(demo.Data, "gamelog.txt");
        for (int round = 0; round < 2; round++)
        {
            PlayRound(session, input, again: true, (frame, step) =>
            {
                string shownTime = timer.Text;
                int shownFloats = floats.Count(f => f.ActiveSelf);
                long logLength = new FileInfo(logFile).Length;
                long start = GC.GetAllocatedBytesForCurrentThread();
                step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
                if (timer.Text != shownTime) timerChanges++;
                if (floats.Count(f => f.ActiveSelf) < shownFloats) fades++;
                least[frame.Index] = Math.Min(least[frame.Index], bytes);
                clicked[frame.Index] = frame.Clicked;
                logged[frame.Index] |= new FileInfo(logFile).Length != logLength;
            });
        }

        Assert.Equal(3, Count(demo.GameLog, "demo: play lost"));
        Assert.Equal(3 * Catches, Count(demo.GameLog, "demo: play hit"));
        Assert.True(timerChanges >= 2 * 150, $"the timer text changed only {timerChanges} times in two rounds");
        Assert.True(fades >= 2 * (Catches - 1), $"only {fades} floating texts faded in two rounds");
        var frames = Enumerable.Range(0, RoundFrames).Where(i => !clicked[i] && !logged[i]).Select(i => $"frame {i}: {least[i]} B").ToList();
        var logging = Enumerable.Range(0, RoundFrames).Where(i => !clicked[i] && logged[i]).Select(i => $"frame {i}: {least[i]} B").ToList();
        var clicks = Enumerable.Range(0, RoundFrames).Where(i => clicked[i]).Select(i => $"frame {i}: {least[i]} B").ToList();
        Assert.Equal(RoundFrames - Catches - 1, frames.Count + logging.Count);
        Assert.All(frames, frame => Assert.EndsWith(": 0 B", frame));
        // The round's end logs its result: the game log opens and closes its file for each write, and the
        // file's handle is all such a frame may cost.
        Assert.NotEmpty(logging);
        Assert.All(logging, frame => Assert.True(BytesOf(frame) <= LogWriteAllowance, $"{frame}, more than the game log's file handle"));
        // A click plays one-shot sounds and the moon's hop starts a scale tween: each is a new object of the
        // audio and tween libraries (544 B for "Again", 680 B for a catch). Nothing else a click does may allocate.
        Assert.All(clicks, click => Assert.True(BytesOf(click) <= ClickAllowance, $"{click}, more than a click's sounds and tween"));
    }

    private const int RoundFrames = 1260;
    private const int Catches = 9;
    private const int FramesPerCatch = 60;
    private static readonly Vector2 Again = new(640, 170);

    /// <summary>What a click's one-shot sounds (the button click and the catch) and the hop's tween cost.</summary>
    private const long ClickAllowance = 1024;

    /// <summary>What writing the game log costs a frame: the file's handle (a writer made per write cost about 6 KB).</summary>
    private const long LogWriteAllowance = 128;

    private readonly record struct RoundFrame(int Index, bool Clicked);

    /// <summary>
    /// One round as the benchmark plays it: "Again" (unless the menu started it), a catch every second for
    /// <see cref="Catches"/> seconds, then frames until the time is out and the result is shown. A click is
    /// pressed in one frame and handled in the next, the one <paramref name="run"/> is told was clicked.
    /// </summary>
    private static void PlayRound(PlayerSession session, InputInjector input, bool again, Action<RoundFrame, Action> run)
    {
        for (int i = 0; i < RoundFrames; i++)
        {
            if (IsPress(i, again))
            {
                input.MoveMouse(i == 0 ? Again : Places[i / FramesPerCatch - 1]);
                input.SetMouseButton(MouseButton.Left, true);
            }
            bool clicked = i > 0 && IsPress(i - 1, again);
            if (clicked)
                input.SetMouseButton(MouseButton.Left, false);
            run(new RoundFrame(i, clicked), session.Step);
        }
    }

    private static bool IsPress(int frame, bool again) =>
        frame == 0 ? again : frame % FramesPerCatch == 0 && frame / FramesPerCatch <= Catches;

    /// <summary>The timer label and the floating "+1" texts, which raise an event when they have faded and hide themselves.</summary>
    private static (TextLabel Timer, SceneObject[] Floats) FindTimerAndFloats()
    {
        TextLabel timer = SceneObject.Find("Timer")?.GetComponent<TextLabel>()
            ?? throw new InvalidOperationException("The play screen did not open: no Timer label.");
        Transform field = SceneObject.Find("Field")?.Transform ?? throw new InvalidOperationException("No Field on the play screen.");
        SceneObject[] floats = Enumerable.Range(0, 4)
            .Select(i => field.Find("Hit" + i)?.SceneObject ?? throw new InvalidOperationException($"No Field/Hit{i} object."))
            .ToArray();
        return (timer, floats);
    }

    private static int Count(string log, string line) => log.Split(line).Length - 1;

    private static long BytesOf(string frame) => long.Parse(frame[(frame.IndexOf(": ") + 2)..^2]);

    /// <summary>A session of the demo on its play screen: the input script signs in, opens the menu and presses "Play".</summary>
    private static PlayerSession OpenPlayScreen(DemoCopy demo)
    {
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
        var session = new PlayerSession(options, GameLocation.Resolve(demo.Source, progress: null));
        session.Start();
        for (int i = 0; i < 220; i++)
            session.Step();
        return session;
    }
}
