/*
 * Tests the engine's static services: URL opening, logging, paths, screen values, application
 * switches, quitting, focus and random numbers. Most tests create a fixture that owns a running
 * context, change its platform or backend, and then read the result through static classes such as
 * Application, Screen and Log. Log tests subscribe after the fixture exists and collect what
 * reaches the handler. The random tests need no context, but share a process-wide generator and so
 * run in a named collection.
 */
using Moonhost.Engine;
using Moonhost.Tests.Engine.Scene;

namespace Moonhost.Tests.Engine.Platform;

public class PlatformTests
{
    /// <summary>
    /// Stands in for the system's launcher, so the test sees which addresses would be opened
    /// without starting a browser.
    /// </summary>
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public readonly List<Uri> Launched = [];
        public void Launch(Uri url) => Launched.Add(url);
    }

    /// <summary>
    /// Covers the two accepted schemes, other schemes, and text that is no absolute address at all,
    /// such as "--help", which must not get as far as the launcher either.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy?a=1&b=2", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("not a url", false)]
    public void OpenUrlHandsOverOnlyHttpAndHttps(string url, bool opened)
    {
        using var engine = new EngineFixture();
        var launcher = new RecordingLauncher();
        engine.Context.Platform.UrlLauncher = launcher;
        var warnings = new List<string>();
        Log.MessageLogged += (text, _, kind) => { if (kind == LogKind.Warning) warnings.Add(text); };
        Assert.Equal(opened, Application.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, launcher.Launched.Count);
        // A refusal must log exactly one warning, quoting the rejected text. Accepted addresses
        // are not checked for warnings.
        if (!opened) Assert.Equal([$"Refused to open the URL '{url}': only http and https addresses can be opened."], warnings);
    }

    [Fact]
    public void MessageLoggedSeesOnlyMessagesOfTheMainThread()
    {
        using var engine = new EngineFixture();
        var seen = new List<(string, LogKind, int)>();
        Log.MessageLogged += (text, _, kind) => seen.Add((text, kind, Environment.CurrentManagedThreadId));
        Log.Info("main info");
        // The worker is joined before the last message, so its warning has certainly been logged
        // by then. Its absence from the list is a result of filtering, not of timing.
        var worker = new Thread(() => Log.Warning("from worker"));
        worker.Start();
        worker.Join();
        Log.Error("main error");
        Assert.Equal([("main info", LogKind.Info), ("main error", LogKind.Error)], seen.Select(s => (s.Item1, s.Item2)));
        Assert.All(seen, s => Assert.Equal(engine.Context.MainThread, s.Item3));
    }

    [Fact]
    public void AFailingOrLoggingHandlerDoesNotBreakTheLog()
    {
        using var engine = new EngineFixture();
        int calls = 0;
        // The throwing handler is subscribed first, so the count below also shows that its
        // exception does not keep later handlers from running.
        Log.MessageLogged += (_, _, _) => throw new InvalidOperationException("handler fails");
        Log.MessageLogged += (_, _, _) =>
        {
            calls++;
            Log.Info("logged from a handler");   // must not recurse
        };
        Log.Info("x");
        // One call means that the message logged inside the handler was not passed to handlers
        // again; otherwise the handler would call itself without end.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ErrorsCarryAStackTraceAndExceptionsTheirOwn()
    {
        using var engine = new EngineFixture();
        var traces = new List<string>();
        Log.MessageLogged += (_, trace, _) => traces.Add(trace);
        Log.Info("i");
        Log.Error("e");
        try { throw new IOException("disk"); }
        catch (IOException e) { Log.Exception(e); }
        // The entries are read by position, so the three log calls must each give one message and
        // in this order. Info carries an empty trace, while a logged exception brings its own type
        // and message.
        Assert.Equal("", traces[0]);
        Assert.NotEmpty(traces[1]);
        Assert.Contains("IOException: disk", traces[2]);
    }

    [Fact]
    public void DataPathIsCreatedOnFirstUse()
    {
        // Neither the unique folder nor "data" inside it exists yet, so both have to be created.
        // The clean-up therefore deletes the parent of the path.
        var path = Path.Combine(Path.GetTempPath(), "moonhost-tests", Guid.NewGuid().ToString("N"), "data");
        using var context = new EngineContext(new EngineOptions { DataPath = path, PackagePath = "/pkg" });
        // Building the context must not touch the disk; reading Application.DataPath is what
        // creates the folder.
        Assert.False(Directory.Exists(path));
        Assert.Equal(path, Application.DataPath);
        Assert.True(Directory.Exists(path));
        Assert.Equal("/pkg", Application.PackagePath);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Fact]
    public void PlatformNameAndReachability()
    {
        using var engine = new EngineFixture();
        Assert.Equal(OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : "OSX", Application.Platform);
        // The actual value depends on the machine's network, so only its being a defined member
        // can be checked.
        Assert.True(Enum.IsDefined(Application.InternetReachability));
    }

    [Fact]
    public void ScreenSizeSafeAreaAndSleepTimeout()
    {
        using var engine = new EngineFixture();
        Assert.Equal((800, 600), (Screen.Width, Screen.Height));
        Assert.Equal(new Rect(0, 0, 800, 600), Screen.SafeArea);
        engine.Context.Platform.SafeAreaInsets = (10, 20, 30, 40);
        // Insets are left, top, right, bottom: width 800 − 10 − 30 = 760 and height 600 − 20 − 40
        // = 540, starting at (10, 20).
        Assert.Equal(new Rect(10, 20, 760, 540), Screen.SafeArea);
        engine.Backend.SetSize(1024, 768);
        // No frame is run after the resize, so the native width must come straight from the
        // backend.
        Assert.Equal(1024, Screen.NativeWidth);
        Assert.Equal(Screen.SystemSleepSetting, Screen.SleepTimeout);
        Screen.SleepTimeout = Screen.NeverSleep;
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
    }

    [Fact]
    public void AnalyticsSwitchesAreStored()
    {
        using var engine = new EngineFixture();
        Application.AnalyticsEnabled = false;
        Application.PerformanceReportingEnabled = false;
        Assert.False(Application.AnalyticsEnabled);
        Assert.False(Application.PerformanceReportingEnabled);
    }

    [Fact]
    public void QuitStopsTheRunLoopAndCallsQuitHooks()
    {
        using var engine = new EngineFixture();
        var quitter = new SceneObject("q").AddComponent<QuitWatcher>();
        // Quits during frame 3. The limit of 100 only keeps a failing test from running on, and a
        // final count of 3 shows that no further frame began.
        engine.Context.AddPhaseHandler(FramePhase.Update, () => { if (Moonhost.Engine.Time.FrameCount == 3) Application.Quit(); });
        engine.Context.Run(maxFrames: 100);
        Assert.Equal(3, Moonhost.Engine.Time.FrameCount);
        Assert.True(quitter.QuitSeen);
        // By the time Run returns, the behaviour has had its quit callback and has also been
        // destroyed.
        Assert.False(quitter.IsAlive);
    }

    private sealed class QuitWatcher : Behaviour
    {
        public bool QuitSeen;
        /// <summary>
        /// Stays null until a focus callback arrives, which tells "never called" apart from "called
        /// with false".
        /// </summary>
        public bool? Focus;
        protected internal override void OnApplicationQuit() => QuitSeen = true;
        protected internal override void OnApplicationFocus(bool focused) => Focus = focused;
    }

    [Fact]
    public void FocusChangesReachBehavioursInThePollPhase()
    {
        using var engine = new EngineFixture();
        var watcher = new SceneObject("w").AddComponent<QuitWatcher>();
        engine.Context.RunFrame();
        // A frame without a change of focus must not send the callback.
        Assert.Null(watcher.Focus);
        engine.Backend.IsFocused = false;
        engine.Context.RunFrame();
        // Assert.False also fails on null, so this proves that the callback came and that it
        // carried false.
        Assert.False(watcher.Focus);
        Assert.False(Application.IsFocused);
    }
}

/// <summary>
/// xUnit runs test classes of one collection in sequence, so no other member can draw between a
/// seed and the values that follow it.
/// </summary>
[Collection(EngineRandomCollection.Name)]
public class RandomTests
{
    [Fact]
    public void SeedingRepeatsTheSequence()
    {
        // The generator is process-wide; the classes that draw from it share one collection, so they run one at a time.
        static float[] Draw()
        {
            EngineRandom.Seed(1234);
            return [EngineRandom.Value, EngineRandom.Value, EngineRandom.Value];
        }
        var first = Draw();
        var second = Draw();
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Integer ranges leave out their upper end, so Range(3, 6) gives 3, 4 or 5, while the float
    /// check accepts both ends. An empty or reversed integer range returns its first argument:
    /// Range(4, 2) is 4.
    /// </summary>
    [Fact]
    public void RangesRespectTheirEnds()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = EngineRandom.Range(3, 6);
            Assert.InRange(n, 3, 5);
            seen.Add(n);
            float f = EngineRandom.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        // With 2000 draws, all three values are practically certain to turn up, so this catches a
        // range that never reaches one of its ends.
        Assert.Equal(3, seen.Count);
        Assert.Equal(4, EngineRandom.Range(4, 4));
        Assert.Equal(4, EngineRandom.Range(4, 2));
        Assert.Equal(7f, EngineRandom.Range(7f, 7f));
    }
}

