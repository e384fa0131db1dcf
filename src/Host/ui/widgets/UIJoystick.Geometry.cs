using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

public sealed partial class UIJoystick
{
    private Camera? EventCamera => canvas_?.EventCamera;

    internal void _CalcAllSize()
    {
        if (_js_region_trans_ is null)
            return;
        _region_size_ = _js_region_trans_.Rect.Size;
        _area_radius_ = (_js_trans_?.Rect.Width ?? 0) * 0.5f;
        _dead_radius_ = (_js_dead_trans_?.Rect.Width ?? 0) * 0.5f;
        _touch_radius_ = (_js_touch_trans_?.Rect.Width ?? 0) * 0.5f;
    }

    /// <summary>
    /// Places the base at a point of the region, measured from the region's (bottom-left) pivot. The
    /// lower bound keeps the knob's radius too, so a knob pushed to the rim near the bottom-left
    /// corner stays inside the region.
    /// </summary>
    internal void _SetAreaPos(Vector2 p)
    {
        if (_js_trans_ is null)
            return;
        float r = _area_radius_;
        float low = r + _touch_radius_;
        float x = p.X < low ? low : p.X > _region_size_.X - r ? _region_size_.X - r : p.X;
        float y = p.Y < low ? low : p.Y > _region_size_.Y - r ? _region_size_.Y - r : p.Y;
        _js_trans_.LocalPosition = new Vector3(x, y, 0);
    }

    /// <summary>Puts the base under a pointer, unless the base is fixed or the point misses the region's plane.</summary>
    private void _SetAreaPosUnderPointer(Vector2 screen)
    {
        if (is_pos_fixed_ || _js_region_trans_ is null)
            return;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_js_region_trans_, screen, EventCamera, out var local))
            _SetAreaPos(local);
    }

    internal void _UpdateTouchPosAndDir(Vector2 screen)
    {
        if (_js_trans_ is null
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(_js_trans_, screen, EventCamera, out var q))
            return;
        _cur_touch_pos_ = q;
        float r = _area_radius_;
        if (q.Length() > r)
        {
            _cur_touch_pos_ = Vector2.Normalize(q) * r;
            if (!is_pos_fixed_)
            {
                var along = _js_trans_.LocalPosition;
                _SetAreaPos(new Vector2(along.X, along.Y) + q - _cur_touch_pos_);
            }
        }
        if (_cur_touch_pos_.Length() <= _dead_radius_)
        {
            _cur_joystick_dir_ = Vector2.Zero;
            if (_is_joystick_start_)
            {
                OnJoystickEnd?.Invoke(Vector2.Zero);
                _is_joystick_start_ = false;
            }
        }
        else
        {
            _cur_joystick_dir_ = _cur_touch_pos_;
            if (!_is_joystick_start_)
            {
                OnJoystickStart?.Invoke(_cur_joystick_dir_);
                _is_joystick_start_ = true;
            }
        }
        if (_js_touch_trans_ is not null)
            _js_touch_trans_.LocalPosition = new Vector3(_cur_touch_pos_.X, _cur_touch_pos_.Y, 0);
    }
}
