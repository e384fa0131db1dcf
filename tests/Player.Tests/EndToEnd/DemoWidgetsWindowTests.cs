namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// The demo's Widgets screens in a real window (under Xvfb): from the menu to the hub and its Lists
/// page, where scripted input drags the dynamic list, selects an entry, opens a tree node and turns the
/// carousel; the log shows the events the scripts handled and the screenshot shows the results.
/// </summary>
public class DemoWidgetsWindowTests
{
    // Frames and points of the 1280x720 layout, origin bottom-left: log in, Widgets in the menu, the
    // hub's first page, then the four panels of the Lists page.
    private const string Input = """
        150 mouse-move 640 390
        150 mouse-down
        151 mouse-up
        155 text "abcd"
        160 mouse-move 640 210
        160 mouse-down
        161 mouse-up
        200 mouse-move 640 198
        200 mouse-down
        201 mouse-up
        230 mouse-move 300 440
        230 mouse-down
        231 mouse-up
        # the dynamic list: drag up, wait for it to settle, then click the entry under the pointer
        300 mouse-drag 175 200 175 560 20
        380 mouse-move 175 360
        380 mouse-down
        381 mouse-up
        # the tree's first root, then the carousel's next arrow
        390 mouse-move 800 513
        390 mouse-down
        391 mouse-up
        400 mouse-move 1175 130
        400 mouse-down
        401 mouse-up
        """;

    [Fact]
    public void The_lists_page_answers_drags_and_clicks_through_the_event_queue()
    {
        using var demo = new DemoCopy();
        string input = Path.Combine(demo.Root, "widgets.txt");
        File.WriteAllText(input, Input);
        string shot = Path.Combine(demo.Root, "widgets.png");
        var result = PlayerProcess.Run(
            ["--size", "1280x720", "--fixed-dt", "0.0166667", "--frames", "460", "--screenshot", shot,
             "--data", demo.Data, "--input", input, demo.Source],
            // Twice the frames of the menu's window test, on a machine shared with other test runs.
            display: true, timeout: TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, result.All);
        File.Copy(shot, Path.Combine(AppContext.BaseDirectory, "demo-widgets-lists.png"), overwrite: true);

        string log = demo.GameLog;
        Assert.Contains("demo: screen Widgets", log);
        Assert.Contains("demo: screen WidgetsLists", log);
        Assert.Matches(@"demo: lists entry \d+ selected, clicked true", log);
        Assert.Contains("demo: lists tree node 1 selected", log);
        Assert.Contains("demo: lists card 2", log);

        var pixels = new ScreenshotPixels(shot);
        pixels.AssertNear(663, 513, (242, 193, 78), "the mark of the selected tree row");
        pixels.AssertNear(880, 468, (0x25, 0x30, 0x50), "the first child row opened under the root");
        pixels.AssertNear(1080, 450, (0x2f, 0xa8, 0x6b), "the second card, now in the middle of the carousel");
        pixels.AssertNear(420, 506, (0x3d, 0x63, 0xdb), "the badge of the scroll list view's first cell");
        pixels.AssertNear(60, 360, (0x34, 0x4c, 0x99), "the highlight of the clicked dynamic-list entry", tolerance: 16);
    }
}
