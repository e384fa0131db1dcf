using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// An on-screen analogue stick. A touch anywhere in the region grabs it; unless fixed, the base jumps
/// under the finger and follows it beyond the rim. While the knob is outside the dead zone the stick is
/// started and reports its direction (the knob's offset in the base's units, not normalised) every
/// frame. Reports go to class-wide handler lists that every joystick shares.
/// </summary>
public sealed partial class UIJoystick : Behaviour, IPointerDownReceiver, IPointerUpReceiver, IDragReceiver
{
    public delegate void JoystickEventFunc(Vector2 dir);

    /// <summary>The knob has left the dead zone.</summary>
    public static event JoystickEventFunc? OnJoystickStart;
    /// <summary>Each frame while held and started.</summary>
    public static event JoystickEventFunc? OnJoystickMove;
    /// <summary>The knob is back in the dead zone, or the stick was reset while started; always (0, 0).</summary>
    public static event JoystickEventFunc? OnJoystickEnd;
    /// <summary>Released without a drag: the direction at that time.</summary>
    public static event JoystickEventFunc? OnJoystickClick;

    public bool is_pos_fixed_;
    public Canvas? canvas_;
    internal bool _is_touching_;
    internal bool _is_joystick_start_;
    internal bool _has_dragged;
    internal RectTransform? _js_region_trans_;
    internal RectTransform? _js_trans_;
    internal RectTransform? _js_dead_trans_;
    internal RectTransform? _js_touch_trans_;
    internal SceneObject? _js_touch_static_go_;
    internal SceneObject? _js_touch_dynamic_go_;
    internal float _area_radius_;
    internal float _touch_radius_;
    internal float _dead_radius_;
    internal Vector2 _js_default_pos_;
    internal Vector2 _region_size_;
    internal Vector2 _cur_touch_pos_;
    internal Vector2 _cur_joystick_dir_;
    internal int _cur_pointer_id_ = -1;

    protected override void OnCreate()
    {
        _js_region_trans_ = SceneObject.RectTransform;
        _js_trans_ = Transform.Find("Joystick") as RectTransform;
        _js_touch_trans_ = _js_trans_?.Find("Touch") as RectTransform;
        _js_dead_trans_ = _js_trans_?.Find("DeadZone") as RectTransform;
        _js_touch_static_go_ = _js_touch_trans_?.Find("Static")?.SceneObject;
        _js_touch_dynamic_go_ = _js_touch_trans_?.Find("Dynamic")?.SceneObject;
        _js_default_pos_ = _js_trans_?.AnchoredPosition ?? Vector2.Zero;
        _CalcAllSize();
        _cur_joystick_dir_ = Vector2.Zero;
    }

    protected override void Start() => ResetJoystick();

    protected override void OnDisable() => ResetJoystick();

    protected override void OnRectSizeChanged() => _CalcAllSize();

    protected override void Update()
    {
        if (_is_touching_ && _is_joystick_start_)
            OnJoystickMove?.Invoke(_cur_joystick_dir_);
    }

    public void ResetJoystick()
    {
        if (_js_trans_ is not null)
            _js_trans_.AnchoredPosition = _js_default_pos_;
        if (_js_touch_trans_ is not null)
            _js_touch_trans_.LocalPosition = Vector3.Zero;
        _cur_joystick_dir_ = Vector2.Zero;
        _cur_pointer_id_ = -1;
        _js_touch_static_go_?.SetActive(true);
        _js_touch_dynamic_go_?.SetActive(false);
        if (_is_touching_ && _is_joystick_start_)
            OnJoystickEnd?.Invoke(_cur_joystick_dir_);
        _is_touching_ = false;
        _is_joystick_start_ = false;
        _has_dragged = false;
    }

    public void SetJoystickFixPos(bool is_fix_pos)
    {
        is_pos_fixed_ = is_fix_pos;
        ResetJoystick();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (_is_touching_)
            return;
        _is_touching_ = true;
        _cur_pointer_id_ = e.PointerId;
        _js_touch_static_go_?.SetActive(false);
        _js_touch_dynamic_go_?.SetActive(true);
        _SetAreaPosUnderPointer(e.Position);
        _UpdateTouchPosAndDir(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_is_touching_ || e.PointerId != _cur_pointer_id_)
            return;
        _UpdateTouchPosAndDir(e.Position);
        _has_dragged = true;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!_is_touching_ || e.PointerId != _cur_pointer_id_)
            return;
        if (!_has_dragged)
            OnJoystickClick?.Invoke(_cur_joystick_dir_);
        ResetJoystick();
    }
}
