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
    private const string ToTheListsPage = """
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
        """;

    private const string OnTheListsPage = """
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
        File.WriteAllText(input, ToTheListsPage + "\n" + OnTheListsPage);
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

    [Fact]
    public void Dragging_the_dynamic_list_to_its_end_asks_for_the_next_page_which_arrives_later()
    {
        using var demo = new DemoCopy();
        string input = Path.Combine(demo.Root, "paging.txt");
        // Eight quick upward drags bring the 50 entries of the first page past the window.
        var drags = Enumerable.Range(0, 8).Select(i => $"{300 + i * 14} mouse-drag 175 180 175 560 10");
        File.WriteAllText(input, ToTheListsPage + "\n" + string.Join("\n", drags) + "\n");
        var result = PlayerProcess.Run(
            ["--size", "1280x720", "--fixed-dt", "0.0166667", "--frames", "480", "--data", demo.Data, "--input", input, demo.Source],
            display: true, timeout: TimeSpan.FromSeconds(90));
        Assert.True(result.ExitCode == 0, result.All);

        string log = demo.GameLog;
        Assert.Contains("demo: lists page 2 requested", log);
        Assert.Contains("demo: lists loaded 100 of 10000", log);
    }
}
