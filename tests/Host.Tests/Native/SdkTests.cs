/*
 * Tests the bridge through which C# and Lua code call a game's Java-side activity, and through
 * which that side calls back. The constructor installs a RecordingActivity as the current one, so
 * posted calls end up in its Calls collection together with the thread they ran on. Calls in the
 * other direction go through the call-in queue, reach the "SDK" scene object when a frame runs,
 * and come out as events of GameEventMgr. Because the current activity and the event queue are
 * shared by the process, setup empties the queue and Dispose puts the previous activity back.
 */
using System.Collections.Concurrent;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.Events;
using Moonhost.Tests.Host;
using Moonhost.Tests.Script;

namespace Moonhost.Tests.Native;

/// <summary>A game's activity: the Java-side methods a game registers, recording the thread they run on.</summary>
public sealed class RecordingActivity : DesktopActivity
{
    /// <summary>
    /// Filled on the activity's thread and emptied on the test thread; the blocking take lets a
    /// test wait for a posted call without sleeping.
    /// </summary>
    public BlockingCollection<(string Call, bool OnUiThread)> Calls { get; } = new();

    /// <summary>
    /// The bridge finds these methods through strings such as "showToast", so renaming one breaks
    /// its callers with no compile error.
    /// </summary>
    public void showToast(string text) => Calls.Add(("showToast:" + text, IsOnUiThread));

    public void openShop() => Calls.Add(("openShop", IsOnUiThread));

    public string deviceName(string prefix) => prefix + "desk";

    public static string? sLastStatic;

    public static void track(string text) => sLastStatic = text;
}

// The activity, the bridge instance and the event queue are process-wide.
[Collection(ProcessWideStateCollection.Name)]
public sealed class SdkTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);
    private readonly HostEngine _engine = new();
    private readonly RecordingActivity _activity = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still captures the activity that
    /// was current before the constructor replaces it.
    /// </summary>
    private readonly DesktopActivity _previous = MoonhostPlayer.currentActivity;

    public SdkTests()
    {
        MoonhostPlayer.currentActivity = _activity;
        JavaBridge.RegisterClass("com.game.Tracker", typeof(RecordingActivity));
        // The result is dropped on purpose: fetching the events takes them out of the shared
        // queue, so none from an earlier test are counted here.
        GameEventMgr.GetInstance().GetAllEvents();
    }

    public void Dispose()
    {
        // The old activity goes back first, so the static field does not point at a disposed one.
        MoonhostPlayer.currentActivity = _previous;
        _activity.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void Posted_calls_with_one_and_two_arguments_run_on_the_activity_ui_thread()
    {
        SDK.CallMainActicity("showToast", "hello");
        SDK.CallMainActicity("openShop");

        // Posted calls return before they run, so the test has to wait for each. Taking them one
        // by one also checks that they ran in the order they were posted.
        Assert.True(_activity.Calls.TryTake(out var first, Wait));
        Assert.True(_activity.Calls.TryTake(out var second, Wait));
        Assert.Equal(("showToast:hello", true), first);
        Assert.Equal(("openShop", true), second);
        Assert.Contains("CallMainActicity showToast:hello", _engine.Messages.Select(m => m.Text));
        Assert.Contains("CallMainActicity openShop", _engine.Messages.Select(m => m.Text));
    }

    [Fact]
    public void A_missing_method_fails_on_the_ui_thread_after_the_call_returned()
    {
        var failures = new BlockingCollection<string>();
        // The failure happens on the activity's thread and cannot be caught around the call, so a
        // log sink is the way to observe it. The sink sees other log lines too, hence the filter
        // on kind and method name.
        LogMessageHandler sink = (text, _, kind) =>
        {
            if (kind == LogKind.Exception && text.Contains("noSuchMethod"))
                failures.Add(text);
        };
        Log.AddSink(sink);
        try
        {
            SDK.CallMainActicity("noSuchMethod", "x"); // returns normally
            Assert.True(failures.TryTake(out var failure, Wait));
            Assert.Contains("has no method \"noSuchMethod\"", failure);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Immediate_calls_run_at_once_and_a_missing_one_fails_the_call()
    {
        Assert.Equal("my-desk", SDK.CallMainActicityWithReturn("deviceName", "my-"));
        Assert.Contains("CallMainActicityWithReturn result:my-desk", _engine.Messages.Select(m => m.Text));

        SDK.CallJavaStaticFunc("com.game.Tracker", "track", "level-3");
        // Read with no wait, which holds just because the static call has finished by the time it
        // returns.
        Assert.Equal("level-3", RecordingActivity.sLastStatic);

        // Unlike a posted call, an immediate one throws to its caller, for an unknown method as
        // well as for an unknown class.
        Assert.Throws<JavaException>(() => SDK.CallMainActicityWithReturn("missing", ""));
        Assert.Throws<JavaException>(() => SDK.CallJavaStaticFunc("com.game.Nowhere", "track", ""));
    }

    [Fact]
    public void CallJavaFunc_posts_to_the_object_in_the_static_field()
    {
        // The arguments are class, static field, method and text: the target object is read from
        // the field, then the call is posted to that object's thread.
        SDK.CallJavaFunc(JavaBridge.PlayerClassName, "currentActivity", "showToast", "via field");
        Assert.True(_activity.Calls.TryTake(out var call, Wait));
        Assert.Equal(("showToast:via field", true), call);
    }

    [Fact]
    public void Instance_is_created_once_and_call_ins_reach_it_as_sdk_events()
    {
        var queue = CallInQueue.For(_engine.Context);
        queue.Send("SDK", "CallLua", "early");     // no "SDK" object yet: dropped
        queue.Send("GameEntryless", "CallLua", "x");
        // The target is looked up when the frame runs, not when the message is sent. Both messages
        // are used up here, so creating the instance afterwards cannot bring "early" back.
        _engine.Context.RunFrame();
        Assert.Empty(GameEventMgr.GetInstance().GetAllEvents());

        var sdk = SDK.Instance;
        Assert.Same(sdk, SDK.Instance);
        // Call-ins address the object by this name, so a second one, or another name, would break
        // delivery.
        Assert.Single(_engine.Context.Roots, r => r.SceneObject.Name == "SDK");

        queue.Send("SDK", "CallLua", "");
        queue.Send("SDK", "CatchError", "{\"e\":1}");
        _engine.Context.RunFrame();

        var events = GameEventMgr.GetInstance().GetAllEvents();
        Assert.Equal([GameEventMgr.ET_SDK, GameEventMgr.ET_SDK], events.Select(e => e.event_type_));
        Assert.All(events, e => Assert.Null(e.event_tag_));
        // An event carries the method name first and the text second, which is how a reader tells
        // CallLua from CatchError, as both have the same type.
        Assert.Equal(["CallLua", ""], events[0].params_!);
        Assert.Equal(["CatchError", "{\"e\":1}"], events[1].params_!);
        Assert.Contains("SDK----Start-----SDK", _engine.Messages.Select(m => m.Text));
    }

    [Fact]
    public void Scripts_reach_the_bridge_through_its_class_table()
    {
        // The call without arguments matches no overload and would stop the script, so pcall turns
        // the error into values to check. The last line calls CallLua directly, so its event is
        // queued without running a frame.
        using var run = new ScriptRun("""
            same = SDK.Instance == SDK.Instance
            SDK.CallMainActicity("showToast", "from lua")
            SDK.CallMainActicity("openShop")
            none_ok, none_err = pcall(SDK.CallMainActicity)
            answer = SDK.CallMainActicityWithReturn("deviceName", "lua-")
            SDK.Instance:CallLua("")
            """);

        Assert.Equal(true, run.Global("same"));
        Assert.Equal(false, run.Global("none_ok"));
        Assert.Contains("No matched override function to call", (string)run.Global("none_err")!);
        Assert.Equal("lua-desk", run.Global("answer"));
        Assert.True(_activity.Calls.TryTake(out var first, Wait));
        Assert.True(_activity.Calls.TryTake(out var second, Wait));
        Assert.Equal(["showToast:from lua", "openShop"], new[] { first.Call, second.Call });
        var sdkEvent = Assert.Single(GameEventMgr.GetInstance().GetAllEvents());
        Assert.Equal(["CallLua", ""], sdkEvent.params_!);
    }
}
