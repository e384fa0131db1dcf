/*
 * Drives a UIJoystick with hand-made pointer events and checks what it reports through its
 * class-wide handler lists. The handlers append short texts such as start(50,0) to one list, which
 * Reports joins and empties. Stick builds the scene from JSON; the tests then mix pointer calls,
 * which act at once, with RunFrame calls, which produce the move reports. The constructor
 * subscribes and Dispose unsubscribes around each test, since the handler lists outlive the
 * instance.
 */
using System.Globalization;
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets;

/// <summary>The joystick's handler lists are class-wide, so these tests run alone.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class UIJoystickTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly List<string> _reports = new();
    /// <summary>
    /// Held in fields because -= removes only an equal delegate: the same lambda written again in
    /// Dispose would not match, and the handler would stay on for later tests.
    /// </summary>
    private readonly UIJoystick.JoystickEventFunc _start, _move, _end, _click;

    public UIJoystickTests()
    {
        _start = d => _reports.Add("start" + Show(d));
        _move = d => _reports.Add("move" + Show(d));
        _end = d => _reports.Add("end" + Show(d));
        _click = d => _reports.Add("click" + Show(d));
        UIJoystick.OnJoystickStart += _start;
        UIJoystick.OnJoystickMove += _move;
        UIJoystick.OnJoystickEnd += _end;
        UIJoystick.OnJoystickClick += _click;
    }

    public void Dispose()
    {
        UIJoystick.OnJoystickStart -= _start;
        UIJoystick.OnJoystickMove -= _move;
        UIJoystick.OnJoystickEnd -= _end;
        UIJoystick.OnJoystickClick -= _click;
        _engine.Dispose();
    }

    private static string Show(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.#},{v.Y:0.#})");

    /// <summary>
    /// Reading empties the list, so an empty result shows that nothing was reported since the last
    /// call.
    /// </summary>
    private string Reports()
    {
        string text = string.Join(" ", _reports);
        _reports.Clear();
        return text;
    }

    /// <summary>
    /// An 800 × 600 region from the origin (so screen and region points agree) with a 200-wide base at
    /// (300, 300), an 80-wide knob and a 40-wide dead zone.
    /// </summary>
    private UIJoystick Stick(bool fixedBase)
    {
        // With three dollar signs, three braces mark an interpolation and single JSON braces stay
        // literal. The flag is spelled out because a formatted bool gives True, which is not JSON.
        string json = $$$"""
            {"objects": [{"name": "Region", "rect": {"anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [800, 600]}, "components": [
              {"type": "UIJoystick", "is_pos_fixed_": {{{(fixedBase ? "true" : "false")}}}}],
             "children": [{"name": "Joystick", "rect": {"anchorMin": [0, 0], "anchorMax": [0, 0], "anchoredPosition": [300, 300], "sizeDelta": [200, 200]}, "children": [
               {"name": "DeadZone", "rect": {"sizeDelta": [40, 40]}},
               {"name": "Touch", "rect": {"sizeDelta": [80, 80]}, "children": [{"name": "Static"}, {"name": "Dynamic"}]}]}]}]}
            """;
        var stick = WidgetEvents.Load(json).GetComponent<UIJoystick>()!;
        _engine.Context.RunFrame();
        return stick;
    }

    private static PointerEvent Finger(int id, float x, float y) => new(id) { Position = new Vector2(x, y) };

    private static Vector2 Base(UIJoystick s) => s._js_trans_!.AnchoredPosition;

    /// <summary>
    /// The press is 50 from the centre, beyond the dead zone's radius of 20, so start comes with
    /// the press itself. Each held frame adds one move, and the release sends click with the last
    /// direction before end with zero.
    /// </summary>
    [Fact]
    public void ATapOnAFixedBaseOutsideTheDeadZoneStartsMovesThenClicksAndEnds()
    {
        var stick = Stick(fixedBase: true);
        stick.OnPointerDown(Finger(0, 350, 300));
        Assert.Equal("start(50,0)", Reports());
        Assert.True(stick._js_touch_dynamic_go_!.ActiveSelf);
        Assert.False(stick._js_touch_static_go_!.ActiveSelf);

        _engine.Context.RunFrame();
        _engine.Context.RunFrame();
        stick.OnPointerUp(Finger(0, 350, 300));

        Assert.Equal("move(50,0) move(50,0) click(50,0) end(0,0)", Reports());
        Assert.Equal(new Vector2(300, 300), Base(stick));
        Assert.Equal(Vector3.Zero, stick._js_touch_trans_!.LocalPosition);
        Assert.True(stick._js_touch_static_go_.ActiveSelf);
    }

    /// <summary>
    /// (310, 305) is about 11.2 from the centre, inside the radius of 20: the stick never starts,
    /// so there is no move and no end either.
    /// </summary>
    [Fact]
    public void ATapInsideTheDeadZoneReportsOnlyAZeroClick()
    {
        var stick = Stick(fixedBase: true);
        stick.OnPointerDown(Finger(0, 310, 305));
        _engine.Context.RunFrame();
        stick.OnPointerUp(Finger(0, 310, 305));
        Assert.Equal("click(0,0)", Reports());
    }

    [Fact]
    public void AMovableBaseJumpsUnderTheFingerAndFollowsItBeyondTheRim()
    {
        var stick = Stick(fixedBase: false);
        stick.OnPointerDown(Finger(0, 300, 250));
        Assert.Equal(new Vector2(300, 250), Base(stick));
        Assert.Equal("", Reports());

        stick.OnDrag(Finger(0, 315, 250));
        Assert.Equal("", Reports());
        stick.OnDrag(Finger(0, 350, 250));
        Assert.Equal("start(50,0)", Reports());

        // The finger is 300 from the base, but the direction is capped at the base's radius of
        // 100, so the base is pulled along to 600 − 100 = 500.
        stick.OnDrag(Finger(0, 600, 250));
        Assert.Equal(new Vector2(100, 0), stick._cur_joystick_dir_);
        Assert.Equal(new Vector3(100, 0, 0), stick._js_touch_trans_!.LocalPosition);
        Assert.Equal(new Vector2(500, 250), Base(stick));

        // 5 from the moved base is back in the dead zone, which ends the stick with the finger
        // still down. The release then reports neither a click nor a second end, but returns the
        // base to its resting place.
        stick.OnDrag(Finger(0, 505, 250));
        Assert.Equal("end(0,0)", Reports());
        stick.OnPointerUp(Finger(0, 505, 250));
        Assert.Equal("", Reports());
        Assert.Equal(new Vector2(300, 300), Base(stick));
    }

    [Fact]
    public void AFixedBaseNeverMovesButTheKnobStillStopsAtTheRim()
    {
        var stick = Stick(fixedBase: true);
        stick.OnPointerDown(Finger(0, 300, 300));
        // 300 below the centre is cut to the radius of 100.
        stick.OnDrag(Finger(0, 300, 0));
        Assert.Equal(new Vector2(300, 300), Base(stick));
        Assert.Equal(new Vector2(0, -100), stick._cur_joystick_dir_);
        Assert.Equal("start(0,-100)", Reports());
    }

    /// <summary>The base keeps r + t from the bottom-left edges but only r from the top-right ones.</summary>
    [Theory]
    [InlineData(10f, 10f, 140f, 140f)]
    [InlineData(790f, 590f, 700f, 500f)]
    [InlineData(400f, 20f, 400f, 140f)]
    public void TheBasePlacedUnderAFingerKeepsItsMarginsFromTheRegionsEdges(float x, float y, float baseX, float baseY)
    {
        // r is the base's radius of 100 and t the knob's of 40: 10 becomes 140, while 790 becomes
        // 800 − 100 = 700.
        var stick = Stick(fixedBase: false);
        stick.OnPointerDown(Finger(0, x, y));
        Assert.Equal(new Vector2(baseX, baseY), Base(stick));
    }

    [Fact]
    public void ASecondFingerIsIgnoredWhileTheFirstHoldsTheStick()
    {
        var stick = Stick(fixedBase: true);
        // Finger 2 acts well outside the dead zone, so handling it would show in the reports or
        // the held id. No frame runs, so no move is expected.
        stick.OnPointerDown(Finger(1, 350, 300));
        stick.OnPointerDown(Finger(2, 300, 390));
        stick.OnDrag(Finger(2, 300, 390));
        stick.OnPointerUp(Finger(2, 300, 390));
        Assert.Equal("start(50,0)", Reports());
        Assert.True(stick._is_touching_);
        Assert.Equal(1, stick._cur_pointer_id_);

        stick.OnPointerUp(Finger(1, 350, 300));
        Assert.Equal("click(50,0) end(0,0)", Reports());
        Assert.Equal(-1, stick._cur_pointer_id_);
    }

    [Fact]
    public void FixingTheBaseOrDisablingResetsAStartedStick()
    {
        var stick = Stick(fixedBase: true);
        stick.OnPointerDown(Finger(0, 350, 300));
        // Changing the mode during a touch ends it with a zero report and no click.
        stick.SetJoystickFixPos(false);
        Assert.Equal("start(50,0) end(0,0)", Reports());
        Assert.False(stick._is_touching_);

        stick.OnPointerDown(Finger(0, 300, 300));
        stick.OnDrag(Finger(0, 300, 360));
        stick.Enabled = false;
        Assert.Equal("start(0,60) end(0,0)", Reports());
        _engine.Context.RunFrame();
        Assert.Equal("", Reports());
    }
}
