/*
 * Checks how a click on an overlay is passed to what lies beneath it, and how positions and
 * touches are judged to be on the user interface. A fake raycaster replaces real hit testing: a
 * test fills its Hits list, and the event system gets those objects in that order for any point.
 * UIPassEvent then picks the second hit, and a click counter on the button shows whether the
 * forward arrived. The touch test also runs frames, because its answer comes from the last
 * dispatch.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host.Events;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Events;

public sealed class UIPassEventTests : IDisposable
{
    /// <summary>Answers a fixed hit list, topmost first, wherever the pointer is.</summary>
    private sealed class FixedRaycaster : IUIRaycaster
    {
        public readonly List<SceneObject> Hits = new();

        /// <summary>
        /// Appends without clearing, so results that other raycasters have put in the list are
        /// kept.
        /// </summary>
        public void RaycastAll(Vector2 screenPoint, List<UIRaycastHit> results)
        {
            foreach (var hit in Hits)
                results.Add(new UIRaycastHit(hit, null, screenPoint));
        }
    }

    private readonly HostEngine _engine = new();
    private readonly FixedRaycaster _raycaster = new();
    private readonly UIPassEvent _overlay;
    private readonly Button _button;
    private readonly SceneObject _label;
    private int _clicks;

    public UIPassEventTests()
    {
        // Has to be registered with the event system of this test's engine, since that is where
        // the code under test looks for hits.
        UIEventSystem.For(_engine.Context).AddRaycaster(_raycaster);
        _overlay = new SceneObject("Overlay").AddComponent<UIPassEvent>();
        _button = new SceneObject("Button").AddComponent<Button>();
        _button.OnClick.AddListener(() => _clicks++);
        _label = new SceneObject("Label");
        // The label has no button of its own, so a click that hits it must climb to the parent to
        // have any effect.
        _label.Transform.SetParent(_button.Transform);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AClickOnTheOverlayReachesTheButtonOfTheSecondHitOrItsParent()
    {
        _raycaster.Hits.AddRange([_overlay.SceneObject, _button.SceneObject]);
        _overlay.OnPointerClick(new PointerEvent(0));

        // The button was the second hit in the first click; now its child is, and both clicks must
        // add up to two.
        _raycaster.Hits.Clear();
        _raycaster.Hits.AddRange([_overlay.SceneObject, _label]);
        _overlay.OnPointerClick(new PointerEvent(0));

        Assert.Equal(2, _clicks);
        // The flag is down again after the forwards; if it stayed up, it could block the next
        // click.
        Assert.False(_overlay.is_pass_);
    }

    [Fact]
    public void NothingIsForwardedWithoutASecondHitOrAnEnabledButton()
    {
        _raycaster.Hits.Add(_overlay.SceneObject);
        _overlay.OnPointerClick(new PointerEvent(0));

        // A second hit now exists, so the disabled button is the sole reason left for the count to
        // stay at zero.
        _raycaster.Hits.Add(_label);
        _button.Enabled = false;
        _overlay.OnPointerClick(new PointerEvent(0));

        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void AForwardThatComesBackToTheOverlayStops()
    {
        // The overlay is its own second hit and sits on a button: the forward reaches it again once.
        var both = new SceneObject("Both");
        var pass = both.AddComponent<UIPassEvent>();
        var button = both.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The raycaster gives the same answer to the nested click, so a forward without a guard
        // would call itself without end. The button must still get its one click.
        _raycaster.Hits.AddRange([both, both]);

        pass.OnPointerClick(new PointerEvent(0));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PositionsAreOnTheUserInterfaceOnlyWhereSomethingIsHit()
    {
        // No hits are listed yet, so this position counts as off the interface; the same position
        // counts as on it once a hit is added.
        Assert.False(Moonhost.Host.GameEventInput.IsPositionOnUI(new Vector3(10, 20, 0)));

        _raycaster.Hits.Add(_label);

        Assert.True(Moonhost.Host.GameEventInput.IsPositionOnUI(new Vector3(10, 20, 0)));
    }

    [Fact]
    public void ATouchIsOnTheUserInterfaceWhenTheLastDispatchSawItsFingerOverAnElement()
    {
        var input = UIEventSystem.For(_engine.Context).Input;
        input.Injector.SetTouch(3, new Vector2(10, 20));
        _engine.Context.RunFrame();
        // Finger id 3 matches the injected touch, which is how the query is tied to what the
        // dispatch saw.
        var touch = new Touch(3, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began);
        Assert.False(Moonhost.Host.GameEventInput.IsTouchOnUI(touch));

        _raycaster.Hits.Add(_label);
        // Adding the hit is not enough: a further frame has to dispatch the touch, still held
        // down, before the answer can change.
        _engine.Context.RunFrame();

        Assert.True(Moonhost.Host.GameEventInput.IsTouchOnUI(touch));
    }
}
