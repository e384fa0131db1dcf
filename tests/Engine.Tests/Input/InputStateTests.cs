/*
 * Checks how InputState turns injected device changes into the state of one frame: touches with
 * phases and deltas, key and button edges, text, wheel and focus. Tests queue changes on the
 * injector and then poll, since a change becomes visible only with the next poll; a further poll
 * shows which values last and which are cleared. The final test goes through a whole engine
 * context, where running frames polls the input and passes focus changes on to behaviours.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Input;

public class InputStateTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no input state carries over
    /// between tests.
    /// </summary>
    private readonly InputState _input = new(new HeadlessInputDevice());

    [Fact]
    public void MouseStandsInAsTouchZeroWhileTheLeftButtonIsHeld()
    {
        _input.Injector.MoveMouse(new Vector2(10, 20));
        _input.Poll();
        // A moved mouse makes no touch until the left button is held.
        Assert.Empty(_input.Touches);

        _input.Injector.SetMouseButton(MouseButton.Left, true);
        _input.Poll();
        Assert.Equal(new Touch(InputState.MousePointerId, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began), Assert.Single(_input.Touches));
        Assert.True(_input.WasMouseButtonPressed(MouseButton.Left));

        _input.Injector.MoveMouse(new Vector2(13, 24));
        _input.Poll();
        // The delta is measured from the previous poll: (13 − 10, 24 − 20) = (3, 4).
        Assert.Equal(new Touch(0, new Vector2(13, 24), new Vector2(3, 4), TouchPhase.Moved), Assert.Single(_input.Touches));
        Assert.Equal(new Vector2(3, 4), _input.MouseDelta);
        Assert.False(_input.WasMouseButtonPressed(MouseButton.Left));

        _input.Injector.SetMouseButton(MouseButton.Left, false);
        _input.Poll();
        Assert.Equal(TouchPhase.Ended, Assert.Single(_input.Touches).Phase);
        Assert.True(_input.WasMouseButtonReleased(MouseButton.Left));

        // The ended touch stays for one poll, so a reader can see the release, and is gone in the
        // next.
        _input.Poll();
        Assert.Empty(_input.Touches);
    }

    [Fact]
    public void RealTouchesReplaceTheMouseAndReportEachPhase()
    {
        _input.Injector.MoveMouse(Vector2.Zero);
        // The left button is held as well, yet the list below has only fingers 1 and 3: real
        // touches suppress the one made from the mouse.
        _input.Injector.SetMouseButton(MouseButton.Left, true);
        _input.Injector.SetTouch(3, new Vector2(5, 5));
        _input.Injector.SetTouch(1, new Vector2(1, 1));
        _input.Poll();
        // Finger 3 was set first but comes second, as touches are ordered by finger id.
        Assert.Equal(new[] { (1, TouchPhase.Began), (3, TouchPhase.Began) }, _input.Touches.Select(t => (t.FingerId, t.Phase)));

        _input.Injector.SetTouch(3, new Vector2(7, 5));
        _input.Injector.ReleaseTouch(1);
        _input.Poll();
        Assert.Equal(new[] { (1, TouchPhase.Ended), (3, TouchPhase.Moved) }, _input.Touches.Select(t => (t.FingerId, t.Phase)));
        // Index 1 is finger 3, which moved from x 5 to x 7; the ended finger 1 still takes index 0
        // in this poll.
        Assert.Equal(new Vector2(2, 0), _input.Touches[1].Delta);
    }

    [Fact]
    public void KeyPressesTextAndWheelLastOneFrameWhileLevelsPersist()
    {
        _input.Injector.SetKey(KeyCode.A, true);
        _input.Injector.TapKey(KeyCode.Backspace);
        _input.Injector.TypeText("hé");
        _input.Injector.Scroll(new Vector2(0, -1));
        _input.Poll();
        Assert.True(_input.WasKeyPressed(KeyCode.A));
        // Presses are listed in the order they were injected, with held and tapped keys alike.
        Assert.Equal(new[] { KeyCode.A, KeyCode.Backspace }, _input.KeyPresses);
        Assert.Equal("hé", _input.TypedText);
        Assert.Equal(new Vector2(0, -1), _input.ScrollDelta);

        _input.Poll();
        // The level stays true without new input, while the press edge is gone after one poll.
        Assert.True(_input.IsKeyDown(KeyCode.A));
        Assert.False(_input.WasKeyPressed(KeyCode.A));
        Assert.Empty(_input.KeyPresses);
        Assert.Equal("", _input.TypedText);
        Assert.Equal(Vector2.Zero, _input.ScrollDelta);

        _input.Injector.SetKey(KeyCode.A, false);
        _input.Poll();
        Assert.True(_input.WasKeyReleased(KeyCode.A));
    }

    [Fact]
    public void FocusChangeIsReportedOnceInTheFrameItHappens()
    {
        // Settles the starting state, so the change below is measured against a polled frame.
        _input.Poll();
        _input.Injector.SetFocus(false);
        _input.Poll();
        Assert.True(_input.FocusChanged);
        Assert.False(_input.HasFocus);
        _input.Poll();
        Assert.False(_input.FocusChanged);
    }
}

public class InjectedFocusTests
{
    private sealed class FocusLog : Behaviour
    {
        public readonly List<bool> Seen = new();

        protected internal override void OnApplicationFocus(bool focused) => Seen.Add(focused);
    }

    [Fact]
    public void InjectedFocusReachesTheBehavioursOncePerChange()
    {
        using var context = new EngineContext(new HeadlessBackend());
        var input = InputState.For(context);
        var log = new SceneObject("watcher").AddComponent<FocusLog>();
        context.RunFrame();
        input.Injector.SetFocus(false);
        context.RunFrames(3);
        input.Injector.SetFocus(true);
        context.RunFrames(2);
        // The five frames after the changes give just two calls, and the focus held at the start
        // is not reported.
        Assert.Equal(new[] { false, true }, log.Seen);
    }
}
