namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// Every screen of the demo in a real window (under Xvfb) at the canvas reference size and at a
/// smaller window: one run walks from screen to screen with an input script and saves a screenshot of
/// each (F12); the screenshots are kept under the test output (and out/test-results), in
/// demo-screens/WxH/, and each is checked where its layout can go wrong: the parts that must be there, and the places that must stay
/// clear of what used to overlap them.
/// </summary>
[Collection(WindowRuns.Name)]
public class DemoScreensWindowTests
{
    private static readonly (int, int, int) Night = (0x11, 0x17, 0x29);
    private static readonly (int, int, int) Panel = (0x1e, 0x27, 0x42);
    private static readonly (int, int, int) PanelLight = (0x2a, 0x35, 0x58);
    private static readonly (int, int, int) Gold = (242, 193, 78);
    private static readonly (int, int, int) Green = (0x2f, 0xa8, 0x6b);
    private static readonly (int, int, int) Blue = (0x3d, 0x63, 0xdb);
    private static readonly (int, int, int) Grey = (0x59, 0x62, 0x7a);
    private static readonly (int, int, int) ErrorRed = (0xff, 0x7b, 0x7b);
    private static readonly (int, int, int) Knob = (0xaa, 0xb3, 0xc8);
    private static readonly (int, int, int) OverlayStrip = (13, 16, 26);

    // Points of the 1280x720 layout from the top-left, as the screenshots show them.
    private static readonly (int, int) NameField = (640, 330), LoginButton = (640, 510), Back = (110, 60);
    private static readonly (int, int) Play = (640, 272), Shop = (530, 374), Settings = (750, 374);
    private static readonly (int, int) Eases = (530, 466), Widgets = (750, 466), Field = (530, 558);
    private static readonly (int, int) ChineseSwitchRow = (490, 346), LastBuy = (956, 520), Moon = (640, 420), Again = (640, 550);
    // The moon's places in a round (demo/scripts/demo/screens/play.lua), from the field's centre at Moon.
    private static readonly (int X, int Y)[] Places =
        [(0, 0), (-300, 120), (320, -110), (-380, -150), (150, 160), (400, 90), (-120, -60), (250, 20), (-420, 40), (60, -170)];
    private static readonly (string Screen, int X, int Y)[] WidgetPages =
    [
        ("WidgetsLists", 300, 280), ("WidgetsText", 640, 280), ("WidgetsGraphics", 980, 280),
        ("WidgetsDrag", 300, 380), ("WidgetsEffects", 640, 380), ("Aim", 980, 380), ("WidgetsHud", 300, 480),
    ];

    /// <summary>The walk through every screen; the natively compiled player's test takes it too.</summary>
    internal static ScreenWalk Walk(float scale)
    {
        var walk = new ScreenWalk(scale).WaitFor("Login")
            .Click(NameField.Item1, NameField.Item2).Type("ab").Click(LoginButton.Item1, LoginButton.Item2)
            .Shot("login-error", 20)
            .Click(NameField.Item1, NameField.Item2).Type("cd").Click(LoginButton.Item1, LoginButton.Item2)
            .WaitFor("Menu").Shot("menu")
            // The overlay's text refreshes four times a second.
            .Key("F1").Shot("menu-overlay", 30).Key("F1")
            .Open(Shop, "Shop", "shop")
            // No coins yet: the last item is too dear, and a toast says so.
            .Click(LastBuy.Item1, LastBuy.Item2).Shot("shop-toast", 20)
            .Click(Back.Item1, Back.Item2).WaitFor("Menu")
            .Open(Play, "Play", "play")
            // One catch moves the moon to the left edge of where the result shows; 21 misses end the round.
            .Click(Moon.Item1, Moon.Item2);
        for (int i = 0; i < 21; i++)
            walk.Click(1000, 600, after: 1);
        walk.Shot("play-result", 30).Click(Again.Item1, Again.Item2);
        // A round won: five coins, enough for the last item, which is then owned.
        foreach (var (x, y) in Places)
            walk.Click(Moon.Item1 + x, Moon.Item2 - y, after: 3);
        walk.Shot("play-won", 40)
            .Click(Back.Item1, Back.Item2).WaitFor("Menu")
            .Click(Shop.Item1, Shop.Item2).WaitFor("Shop").Click(LastBuy.Item1, LastBuy.Item2, after: 30).Shot("shop-owned", 30)
            .Click(Back.Item1, Back.Item2).WaitFor("Menu")
            .Open(Eases, "Ease", "ease")
            .Click(Back.Item1, Back.Item2).WaitFor("Menu")
            .Open(Widgets, "Widgets", "widgets");
        foreach (var (screen, x, y) in WidgetPages)
            walk.Open((x, y), screen, screen.ToLowerInvariant(), 50).Click(Back.Item1, Back.Item2).WaitFor("Widgets");
        return walk.Click(Back.Item1, Back.Item2).WaitFor("Menu")
            .Open(Field, "Field", "field", 60)
            .Click(Back.Item1, 50).WaitFor("Menu")
            .Open(Settings, "Settings", "settings")
            .Click(ChineseSwitchRow.Item1, ChineseSwitchRow.Item2).Shot("settings-zh", 20)
            .Click(Back.Item1, Back.Item2).WaitFor("Menu").Shot("menu-zh")
            .Open(Shop, "Shop", "shop-zh")
            .Click(Back.Item1, Back.Item2).WaitFor("Menu")
            .Open(Play, "Play", "play-zh");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void Every_screen_is_laid_out_without_overlaps_and_in_the_chosen_language(int width, int height)
    {
        float scale = width / 1280f;
        var walk = Walk(scale);
        using var demo = new DemoCopy();
        string input = Path.Combine(demo.Root, "walk.txt");
        File.WriteAllText(input, walk.Script);
        var result = PlayerProcess.Run(
            ["--size", $"{width}x{height}", "--fixed-dt", "0.0166667", "--frames", "2100", "--data", demo.Data, "--input", input, demo.Source],
            // A guard against a hung player, not a measure: every screen is drawn by software GL, on a shared machine.
            display: true, timeout: TimeSpan.FromSeconds(240));
        Assert.True(result.ExitCode == 0, result.All);
        CheckScreens(demo, walk, scale, $"{width}x{height}");
    }

    /// <summary>Checks the screenshots a run of <paramref name="walk"/> saved, kept under demo-screens/<paramref name="size"/>.</summary>
    internal static void CheckScreens(DemoCopy demo, ScreenWalk walk, float scale, string size)
    {
        var shots = Keep(demo, walk.Shots, size);

        Shot Of(string name) => new(shots[name], scale);
        CheckLogin(Of("login-error"));
        CheckMenu(Of("menu"), Of("menu-overlay"));
        CheckShop(Of("shop"), Of("shop-toast"));
        CheckPlay(Of("play"), Of("play-result"), Of("play-won"));
        CheckOwned(Of("shop-owned"));
        Assert.True(Of("ease").Count(340, 1160, 655, 685, Gold) > 100, "the dot the scripts move along the ease screen's track");
        // Seven page buttons of 300 x 76 (the first may be lit as the selected one).
        Assert.True(Of("widgets").Count(150, 1130, 242, 518, Blue, 40) > 7 * 300 * 60, "the hub's page buttons");
        foreach (var (screen, _, _) in WidgetPages)
            CheckHeader(Of(screen.ToLowerInvariant()), 60, 46, screen);
        CheckHeader(Of("field"), 32, 40, "Field");
        CheckSettings(Of("settings"), Of("settings-zh"));
        CheckChinese(demo.GameLog, Of("menu"), Of("menu-zh"), Of("shop"), Of("shop-zh"), Of("play"), Of("play-zh"));
    }

    /// <summary>Copies the F12 screenshots, in the order the log reports them, to demo-screens/SIZE/NAME.png.</summary>
    private static Dictionary<string, string> Keep(DemoCopy demo, IReadOnlyList<string> names, string size)
    {
        var files = demo.Screenshots;
        Assert.True(files.Count == names.Count, $"{files.Count} screenshots for {names.Count} names ({string.Join(", ", names)}):\n{demo.GameLog}");
        string folder = Path.Combine(AppContext.BaseDirectory, "demo-screens", size);
        Directory.CreateDirectory(folder);
        // ./test collects what the window tests show in out/test-results; the walk's screens go there too.
        string? collected = DemoCopy.TestResults is { } results ? Directory.CreateDirectory(Path.Combine(results, "demo-screens", size)).FullName : null;
        var kept = new Dictionary<string, string>();
        for (int i = 0; i < names.Count; i++)
        {
            kept[names[i]] = Path.Combine(folder, names[i] + ".png");
            File.Copy(files[i], kept[names[i]], overwrite: true);
            if (collected is not null)
                File.Copy(files[i], Path.Combine(collected, names[i] + ".png"), overwrite: true);
        }
        return kept;
    }

    private static void CheckLogin(Shot s)
    {
        Assert.True(s.Count(400, 880, 372, 398, ErrorRed, 40) > 15, $"the reason under the name field in {s.Path}");
        // The reason shows once: no toast repeats it at the bottom.
        s.AllNear(320, 960, 630, 690, Night, "the bottom where toasts show");
    }

    private static void CheckMenu(Shot menu, Shot overlay)
    {
        menu.Near(820, 300, Green, "the Play button");
        menu.Near(615, 350, Blue, "the Shop button");
        int coins = menu.Count(1200, 1244, 38, 82, Gold);
        Assert.True(coins > 150, $"the coin at the top right: {coins} gold pixels in {menu.Path}");
        // Nothing for developers in the corner, and the character stays inside its frame.
        menu.AllNear(980, 1280, 660, 720, Night, "the bottom right corner");
        menu.AllNear(110, 390, 190, 222, Night, "the band above the character's frame");
        menu.Near(1030, 366, Gold, "the moon in its frame");
        // The overlay lies along the bottom: the coins stay in view and the last buttons stay clear.
        overlay.Near(640, 705, OverlayStrip, "the overlay strip");
        Assert.True(overlay.Count(1200, 1244, 38, 82, Gold) == coins, $"the coin under the overlay in {overlay.Path}");
        overlay.Near(620, 590, Blue, "the Field button above the overlay");
        Assert.True(overlay.Count(1000, 1260, 620, 700, (80, 200, 120)) > 50, $"the frame-time bars in {overlay.Path}");
    }

    private static void CheckShop(Shot shop, Shot toast)
    {
        for (int row = 0; row < 6; row++)
        {
            int y = 170 + row * 70;
            Assert.True(shop.Colours(258, 302, y - 22, y + 22) > 12, $"row {row}: a drawn icon, not a plain square, in {shop.Path}");
            Assert.True(shop.Count(834, 862, y - 14, y + 14, Gold) > 60, $"row {row}: the coin beside the price in {shop.Path}");
            shop.Near(1015, y, Green, $"row {row}: its Buy button");
        }
        // The toast comes up beneath the last row, which stays whole.
        Assert.True(toast.Count(400, 880, 640, 680, (0, 0, 0), 12) > 5000, $"the toast in {toast.Path}");
        toast.Near(700, 545, PanelLight, "the bottom of the last row, clear of the toast");
    }

    private static void CheckPlay(Shot play, Shot result, Shot won)
    {
        Assert.True(won.Count(440, 840, 280, 340, Gold) > 100, $"the won round's message in {won.Path}");
        Assert.True(won.Count(450, 830, 415, 450, Green) > 5000, $"the task row, completed, in {won.Path}");
        play.Near(Back.Item1 + 60, Back.Item2, Grey, "the Back button");
        // The score is under the title in its pill, not under the Back button.
        play.AllNear(30, 330, 92, 170, Night, "the place under the Back button");
        play.Near(620, 146, PanelLight, "the score's pill");
        // The shop's toast went with the shop.
        play.AllNear(150, 1130, 625, 655, Panel, "the bottom of the field");
        play.Near(Moon.Item1, Moon.Item2, Gold, "the moon in the field", 24);
        // The moon had moved to the result panel's left edge; with the result up it is gone.
        Assert.True(result.Count(280, 338, 240, 360, Gold, 40) == 0, $"the moon beside the result panel in {result.Path}");
        Assert.True(result.Count(440, 840, 280, 340, Gold) > 100, $"the result's message in {result.Path}");
    }

    /// <summary>The item bought shows a mark instead of its price and an active Buy button.</summary>
    private static void CheckOwned(Shot s)
    {
        const int y = 170 + 5 * 70;
        Assert.True(s.Count(886, 1026, y - 22, y + 22, Green) < 1500, $"no Buy button on the owned row in {s.Path}");
        Assert.True(s.Count(886, 1026, y - 22, y + 22, Green, 60) > 40, $"the owned mark in {s.Path}");
        Assert.True(s.Count(834, 862, y - 14, y + 14, Gold) == 0, $"no price coin on the owned row in {s.Path}");
        s.Near(1015, y - 70, Green, "the row above still has its Buy button");
    }

    private static void CheckHeader(Shot s, int titleY, int backY, string screen)
    {
        Assert.True(s.Count(440, 840, titleY - 25, titleY + 25, Gold) > 80, $"{screen}: the title in {s.Path}");
        s.Near(50, backY, Grey, $"{screen}: the Back button", 16);
    }

    private static void CheckSettings(Shot en, Shot zh)
    {
        const int switchX = 690, sound = 276, chinese = 346;
        Assert.True(en.Count(switchX - 40, switchX + 40, sound - 20, sound + 20, Green) > 800, $"the sound switch on in {en.Path}");
        // Off is plain to see: no green, and the knob at the left.
        Assert.True(en.Count(switchX - 40, switchX + 40, chinese - 20, chinese + 20, Green) == 0, $"the language switch off in {en.Path}");
        Assert.True(en.Count(switchX - 40, switchX, chinese - 20, chinese + 20, Knob) > 300, $"the off knob at the left in {en.Path}");
        Assert.True(zh.Count(switchX - 40, switchX + 40, chinese - 20, chinese + 20, Green) > 800, $"the language switch on in {zh.Path}");
        en.Near(630, 250, Panel, "the settings card right under the subtitle");
    }

    /// <summary>With Chinese on, every screen's texts change: each title is drawn in other places than the
    /// English one, and the scripts report how many texts each screen switched.</summary>
    private static void CheckChinese(string log, params Shot[] englishThenChinese)
    {
        foreach (string screen in new[] { "Settings", "Menu", "Shop", "Play" })
            Assert.Matches($@"demo: texts of {screen} in zh: [1-9]\d*", log);
        for (int i = 0; i < englishThenChinese.Length; i += 2)
        {
            var (en, zh) = (englishThenChinese[i], englishThenChinese[i + 1]);
            int a = en.Count(400, 880, 35, 85, Gold), b = zh.Count(400, 880, 35, 85, Gold);
            int moved = en.Differing(zh, 400, 880, 35, 85);
            Assert.True(a > 80 && b > 80 && moved > Math.Min(a, b) / 2, $"title pixels {a} in {en.Path}, {b} in {zh.Path}, {moved} differ");
        }
    }

    /// <summary>A screenshot read at points of the 1280x720 layout from the top-left, scaled to its size.</summary>
    private sealed class Shot(string path, float scale)
    {
        private readonly ScreenshotPixels _pixels = new(path);

        public string Path => path;

        private int X(int x) => Math.Min(_pixels.Width - 1, (int)(x * scale));

        private int Y(int y) => Math.Max(0, _pixels.Height - 1 - (int)(y * scale));

        public void Near(int x, int y, (int, int, int) colour, string what, int tolerance = 10) =>
            _pixels.AssertNear(X(x), Y(y), colour, what, tolerance);

        /// <summary>Pixels of the box [x0, x1) x [y0, y1) (top-left layout points) near the colour, counted
        /// as pixels of the 1280x720 layout, so that one threshold serves every window size.</summary>
        public int Count(int x0, int x1, int y0, int y1, (int, int, int) colour, int tolerance = 24) =>
            (int)(CountPixels(x0, x1, y0, y1, colour, tolerance) / (scale * scale));

        private int CountPixels(int x0, int x1, int y0, int y1, (int, int, int) colour, int tolerance) =>
            _pixels.CountNear(X(x0), X(x1), Y(y1) + 1, Y(y0) + 1, colour, tolerance);

        public void AllNear(int x0, int x1, int y0, int y1, (int, int, int) colour, string what)
        {
            int area = (X(x1) - X(x0)) * (Y(y0) - Y(y1));
            int near = CountPixels(x0, x1, y0, y1, colour, 6);
            Assert.True(near == area, $"{what}: {area - near} of {area} pixels are not plain background in {path}");
        }

        /// <summary>Pixels of the box that differ clearly between this screenshot and <paramref name="other"/>, in layout pixels.</summary>
        public int Differing(Shot other, int x0, int x1, int y0, int y1)
        {
            int n = 0;
            for (int y = Y(y1) + 1; y <= Y(y0); y++)
            {
                for (int x = X(x0); x < X(x1); x++)
                {
                    var (a, b) = (_pixels.At(x, y), other._pixels.At(x, y));
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 120)
                        n++;
                }
            }
            return (int)(n / (scale * scale));
        }

        /// <summary>How many distinct colours the box holds: a drawn picture has many, a plain square one.</summary>
        public int Colours(int x0, int x1, int y0, int y1)
        {
            var seen = new HashSet<(int, int, int)>();
            for (int y = Y(y1) + 1; y <= Y(y0); y++)
                for (int x = X(x0); x < X(x1); x++)
                    seen.Add(_pixels.At(x, y));
            return seen.Count;
        }
    }
}
