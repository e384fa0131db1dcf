/*
 * Forwards pointer events to single-callback slots and times long presses itself. Pointer down
 * arms the timer, enter and exit record whether the pointer is over the object, and Update adds
 * frame time while both hold. GameEventMgr fills the same slots when a UI event is registered.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host.Events;

/// <summary>
/// Turns pointer input on its object into calls of its callback slots: press, release, enter, exit,
/// click and a long press after <see cref="long_press_threshold_"/> seconds held over the object.
/// </summary>
public sealed class UIEventTrigger : Behaviour,
    IPointerDownReceiver, IPointerUpReceiver, IPointerEnterReceiver, IPointerExitReceiver, IPointerClickReceiver
{
    public delegate void PressEventTriggerFunc(Vector2 position);
    public delegate void ReleaseEventTriggerFunc(string objectName);
    public delegate void DefaultTriggerFunc();
    public delegate void ClickEventTriggerFunc(int clickCount);

    public float long_press_threshold_ = 1f;
    public PressEventTriggerFunc? OnPressFunc;
    public ReleaseEventTriggerFunc? OnReleaseFunc;
    public DefaultTriggerFunc? OnEnterFunc;
    public DefaultTriggerFunc? OnExitFunc;
    public DefaultTriggerFunc? OnLongPressFunc;
    public ClickEventTriggerFunc? OnPointerClickFunc;

    private bool _press_flag;
    /// <summary>
    /// Set once the long press has fired, so holding on does not fire it again before the next
    /// press.
    /// </summary>
    private bool _long_press_flag;
    private float _press_time;
    private bool _press_on_go;

    public void SetPressFunc(PressEventTriggerFunc? func) => OnPressFunc = func;
    public void SetReleasFunc(ReleaseEventTriggerFunc? func) => OnReleaseFunc = func;
    public void SetEnterFunc(DefaultTriggerFunc? func) => OnEnterFunc = func;
    public void SetExitFunc(DefaultTriggerFunc? func) => OnExitFunc = func;
    public void SetPointerClickFunc(ClickEventTriggerFunc? func) => OnPointerClickFunc = func;
    public void SetLongPressFunc(DefaultTriggerFunc? func) => OnLongPressFunc = func;

    protected override void OnCreate()
    {
        _press_flag = false;
        _long_press_flag = false;
        _press_on_go = false;
        _press_time = 0;
    }

    public void OnPointerDown(PointerEvent eventData)
    {
        // Runs before the check below, so a press handler that fills the long-press slot still
        // gets this press timed.
        OnPressFunc?.Invoke(eventData.PressPosition);
        // Only a press that starts with a long-press listener is timed.
        if (OnLongPressFunc is null)
            return;
        _press_flag = true;
        _long_press_flag = false;
        _press_time = 0;
    }

    public void OnPointerUp(PointerEvent eventData)
    {
        _press_flag = false;
        // The name is an empty string when the event carries no current object.
        OnReleaseFunc?.Invoke(eventData.CurrentObject?.Name ?? "");
    }

    public void OnPointerEnter(PointerEvent eventData)
    {
        _press_on_go = true;
        OnEnterFunc?.Invoke();
    }

    public void OnPointerExit(PointerEvent eventData)
    {
        _press_on_go = false;
        // The press stays armed, so coming back while still held starts the count afresh: with a
        // threshold of 1, 0.6 seconds before leaving count for nothing.
        _press_time = 0;
        OnExitFunc?.Invoke();
    }

    public void OnPointerClick(PointerEvent eventData) => OnPointerClickFunc?.Invoke(eventData.ClickCount);

    protected override void Update()
    {
        if (!_press_flag || !_press_on_go)
            return;
        _press_time += Time.DeltaTime;
        // A threshold of zero or less is met in the first Update that finds the press held over
        // the object.
        if (_press_time >= long_press_threshold_ && !_long_press_flag)
        {
            // Set before the call, so a listener that throws is not called again on the next
            // frame.
            _long_press_flag = true;
            OnLongPressFunc?.Invoke();
        }
    }
}
