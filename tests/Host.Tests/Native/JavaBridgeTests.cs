/*
 * Exercises the traffic between Java-style code and the engine in both directions. Inbound calls
 * are queued by object and method name and wait until the engine's context runs a frame; outbound
 * calls find a .NET type by its Java class name and use its static methods and fields. Work posted
 * to an activity takes a third path, onto that activity's own thread. The engine created for each
 * test supplies the context, the scene and the logs that the assertions read.
 */
using Moonhost.Engine;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Native;

public sealed class JavaBridgeTests : IDisposable
{
    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        public void Hear(string text) => Got.Add(text);
        public void Fail(string text) => throw new InvalidOperationException("receiver failed: " + text);
    }

    public static class EchoClass
    {
        public static string Echo(string text) => "echo:" + text;
        public static int Count() => 7;
        public static string? Nothing(string text) => null;
    }

    private readonly HostEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void CallInsFromAnyThreadArriveOnTheMainThreadInTheNextFrameInOrder()
    {
        var receiver = new SceneObject("Target").AddComponent<Receiver>();
        var queue = CallInQueue.For(_engine.Context);
        var sender = new Thread(() =>
        {
            queue.Send("Target", "Hear", "one");
            queue.Send("Target", "Hear", "two");
        });
        sender.Start();
        // Joining first proves that both sends have finished, so the empty list below means that
        // sending alone delivers nothing, not that the thread was late.
        sender.Join();
        Assert.Empty(receiver.Got);

        _engine.Context.RunFrame();

        Assert.Equal(["one", "two"], receiver.Got);
        // Asking again for the same context must give the same queue, otherwise senders could fill
        // one that no frame empties.
        Assert.Same(queue, CallInQueue.For(_engine.Context));
    }

    [Fact]
    public void UndeliverableAndFailingCallInsAreLoggedAndTheRestGoesOn()
    {
        var receiver = new SceneObject("Target").AddComponent<Receiver>();
        var queue = CallInQueue.For(_engine.Context);
        // Three bad messages go ahead of a good one: no such object, no such method, and a method
        // that throws. "after" arrives in the same frame just if each failure is contained on its
        // own.
        queue.Send("Nobody", "Hear", "x");
        queue.Send("Target", "Absent", "x");
        queue.Send("Target", "Fail", "x");
        queue.Send("Target", "Hear", "after");

        _engine.Context.RunFrame();

        Assert.Equal(["after"], receiver.Got);
        Assert.Contains(_engine.Messages, m => m.Text.Contains("\"Nobody\""));
        Assert.Contains(_engine.Messages, m => m.Text.Contains("Absent(string)"));
        Assert.Contains(_engine.Errors, e => e.Contains("receiver failed: x"));
    }

    [Fact]
    public void RegisteredClassesAnswerStaticCallsByName()
    {
        JavaBridge.RegisterClass("com.moonhost.test.Echo", typeof(EchoClass));
        var echo = JavaBridge.FindClass("com.moonhost.test.Echo")!;

        Assert.Equal("echo:hi", echo.CallStatic<string>("Echo", "hi"));
        Assert.Equal(7, echo.CallStatic<int>("Count"));
        Assert.Null(echo.CallStatic<string?>("Nothing", "x"));
        // The number of arguments is part of the lookup: Echo takes one string, so calling it with
        // none counts as a missing method.
        var missing = Assert.Throws<JavaException>(() => echo.CallStatic("Echo"));
        Assert.Contains("no method \"Echo\" taking 0 argument(s)", missing.Message);
    }

    [Fact]
    public void RunnablesPostedToTheActivityRunOnItsOwnThreadInOrder()
    {
        using var activity = new DesktopActivity();
        var ran = new List<(string, bool)>();
        var done = new ManualResetEventSlim();
        activity.runOnUiThread(new JavaRunnable(() => ran.Add(("a", activity.IsOnUiThread))));
        // The exception must not end the activity's thread, or "b" would not run and the wait
        // below would time out.
        activity.runOnUiThread(new JavaRunnable(() => throw new InvalidOperationException("java side")));
        // The event is set after the last Add, so once the wait returns the test thread can read
        // the plain list without a race.
        activity.runOnUiThread(new JavaRunnable(() => { ran.Add(("b", activity.IsOnUiThread)); done.Set(); }));

        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal([("a", true), ("b", true)], ran);
        Assert.False(activity.IsOnUiThread);
    }

    [Fact]
    public void ThePlayerClassHoldsTheActivityInItsStaticField()
    {
        var player = JavaBridge.FindClass(JavaBridge.PlayerClassName)!;

        var activity = player.GetStatic("currentActivity");

        // Target is the registered activity itself, so calls made through the wrapper reach the
        // live object.
        Assert.Same(MoonhostPlayer.currentActivity, activity?.Target);
        Assert.Throws<JavaException>(() => player.GetStatic("noSuchField"));
    }
}
