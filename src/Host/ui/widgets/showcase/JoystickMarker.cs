using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// A consumer of the joystick's reports for showcases: moves a target rectangle at a speed that grows
/// with the stick's deflection, kept inside a bounding rectangle. The reports do not say which stick
/// sent them, so the marker follows every joystick; <see cref="joystick_"/> only gives the scale.
/// </summary>
public sealed class JoystickMarker : Behaviour
{
    public UIJoystick? joystick_;
    public RectTransform? target_;
    /// <summary>Optional: the target's anchored position stays within half this rectangle's size of its centre.</summary>
    public RectTransform? bounds_;
    /// <summary>Units per second at full deflection.</summary>
    public float speed_ = 300;
    private Vector2 _dir;
    private UIJoystick.JoystickEventFunc? _follow;
    private UIJoystick.JoystickEventFunc? _stop;

    protected override void OnEnable()
    {
        _follow ??= dir => _dir = dir;
        _stop ??= _ => _dir = Vector2.Zero;
        UIJoystick.OnJoystickStart += _follow;
        UIJoystick.OnJoystickMove += _follow;
        UIJoystick.OnJoystickEnd += _stop;
    }

    protected override void OnDisable()
    {
        UIJoystick.OnJoystickStart -= _follow;
        UIJoystick.OnJoystickMove -= _follow;
        UIJoystick.OnJoystickEnd -= _stop;
        _dir = Vector2.Zero;
    }

    protected override void Update()
    {
        float radius = joystick_?._area_radius_ ?? 0;
        if (target_ is null || radius <= 0 || _dir == Vector2.Zero)
            return;
        var position = target_.AnchoredPosition + _dir / radius * speed_ * Time.DeltaTime;
        if (bounds_ is not null)
        {
            var half = (bounds_.Rect.Size - target_.Rect.Size) * 0.5f;
            position = Vector2.Clamp(position, -half, half);
        }
        target_.AnchoredPosition = position;
    }
}
