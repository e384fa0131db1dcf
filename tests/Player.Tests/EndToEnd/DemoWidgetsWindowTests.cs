namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// The demo's Widgets screens in a real window (under Xvfb): from the menu to the hub and its Lists
/// page, where scripted input selects an entry of the dynamic list, opens a tree node, turns the
/// carousel and then drags the dynamic list to its end; the log shows the events the scripts handled
/// and a screenshot taken on the way shows the results.
/// </summary>
[Collection(WindowRuns.Name)]
public class DemoWidgetsWindowTests
{
    // Frames and points of the 1280x720 layout, origin bottom-left: after logging in, Widgets in the
    // menu, the hub's first page, then the four panels of the Lists page.
    private static readonly string Input = DemoWindowTests.LogIn(1) + """
        200 mouse-move 750 254
        200 mouse-down
        201 mouse-up
        230 mouse-move 300 440
        230 mouse-down
        231 mouse-up
        # the tree's first root, the carousel's next arrow (once its opening has played), the dynamic list's fourth entry
        250 mouse-move 800 513
        250 mouse-down
        251 mouse-up
        275 mouse-move 1175 130
        275 mouse-down
        276 mouse-up
        285 mouse-move 175 332
        285 mouse-down
        286 mouse-up
        # (the screenshot: frame 305) then eight quick upward drags bring the first page's 50 entries past the window
        315 mouse-drag 175 180 175 560 10
        329 mouse-drag 175 180 175 560 10
        343 mouse-drag 175 180 175 560 10
        357 mouse-drag 175 180 175 560 10
        371 mouse-drag 175 180 175 560 10
        385 mouse-drag 175 180 175 560 10
        399 mouse-drag 175 180 175 560 10
        413 mouse-drag 175 180 175 560 10
        """;

    [Fact]
    public void The_lists_page_answers_clicks_and_drags_through_the_event_queue()
    {
        using var demo = new DemoCopy();
        string input = Path.Combine(demo.Root, "widgets.txt");
        File.WriteAllText(input, Input);
        string shot = Path.Combine(demo.Root, "widgets.png");
        var result = PlayerProcess.Run(
            ["--size", "1280x720", "--fixed-dt", "0.0166667", "--frames", "480", "--screenshot", shot, "--at-frame", "305",
             "--data", demo.Data, "--input", input, demo.Source],
            // More frames than the menu's window test, on a machine shared with other test runs.
            display: true, timeout: TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, result.All);
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, "demo-widgets-lists.png"), overwrite: true);

        string log = demo.GameLog;
        Assert.Contains("demo: screen Widgets", log);
        Assert.Contains("demo: screen WidgetsLists", log);
        Assert.Contains("demo: lists tree node 1 selected", log);
        Assert.Contains("demo: lists card 2", log);
        Assert.Contains("demo: lists entry 4 selected, clicked true", log);
        // The page asked for at the end of the first one arrives after the scripts' pretend delay.
        Assert.Contains("demo: lists page 2 requested", log);
        Assert.Contains("demo: lists loaded 100 of 10000", log);

        var pixels = new ScreenshotPixels(shot);
        pixels.AssertNear(663, 513, (242, 193, 78), "the mark of the selected tree row");
        pixels.AssertNear(880, 468, (0x25, 0x30, 0x50), "the first child row opened under the root");
        pixels.AssertNear(1080, 450, (0x2f, 0xa8, 0x6b), "the second card, now in the middle of the carousel");
        pixels.AssertNear(420, 506, (0x3d, 0x63, 0xdb), "the badge of the scroll list view's first cell");
        pixels.AssertNear(60, 332, (0x34, 0x4c, 0x99), "the highlight of the clicked dynamic-list entry", tolerance: 16);
    }
}
