using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

public sealed partial class UIScrollListView
{
    // Item objects have their pivot at the top-left. Vertical: the first item's top is at y = 0, later
    // rows lower, the window spans y 0 … −view height. Horizontal: the first item's left is at x = 0 and
    // the window spans x 0 … view width.

    private int Column(int i) => i % column_length_;

    private int Row(int i) => i / column_length_;

    /// <summary>Binds item <paramref name="i"/> one cell away from bound item <paramref name="k"/> (at the start edge when i = k).</summary>
    private void AddNode(int i, int k)
    {
        if (temp_ is null || content_ is null)
            throw new InvalidOperationException(
                $"The scroll list view on \"{SceneObject.Name}\" needs its item template (temp_) and content (content_) set.");
        _pool ??= new ItemPool(temp_);
        var go = _pool.Take(content_);
        if (go.Transform.Parent != content_)
            go.Transform.SetParent(content_, keepWorld: false);
        float a = 0;
        if (i != k && active_go_dict_.TryGetValue(k, out var neighbour))
        {
            var l = neighbour.Transform.LocalPosition;
            if (is_vertical_)
                a = Row(i) == Row(k) ? l.Y : Row(i) < Row(k) ? l.Y + cell_size_.Y : l.Y - cell_size_.Y;
            else
                a = i > k ? l.X + cell_size_.X : l.X - cell_size_.X;
        }
        var rect = (RectTransform)go.Transform;
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = temp_size_;
        // A horizontal list applies its curve from the first move on.
        rect.LocalPosition = is_vertical_ ? new Vector3(CrossX(i, a), a, 0) : new Vector3(a, interval, 0);
        rect.LocalScale = Vector3.One;
        go.SetActive(true);
        active_go_dict_[i] = go;
        OnViewChange?.Invoke(go, i, true);
    }

    private void RemoveGo(int i)
    {
        var go = active_go_dict_[i];
        _pool!.Park(go);
        active_go_dict_.Remove(i);
        OnViewChange?.Invoke(go, i, false);
    }

    private float CrossX(int i, float y) => cur_offsetX_ + CurveX(y) + (temp_size_.X + interval) * Column(i) + interval;

    /// <summary>The vertical list's cross offset near the window; 0 outside it and for a window not laid out yet.</summary>
    private float CurveX(float y)
    {
        if (view_size_.Y <= 0 || y < -view_size_.Y || y > cell_size_.Y)
            return 0;
        return cur_offsetX_ * pos_x_curve_.Evaluate(-y / view_size_.Y);
    }

    /// <summary>The horizontal list's cross offset near the window; 0 outside it and for a window not laid out yet.</summary>
    private float CurveY(float x)
    {
        if (view_size_.X <= 0 || x < -cell_size_.X || x > view_size_.X)
            return 0;
        return offsetY_ * pos_y_curve_.Evaluate(x / view_size_.X);
    }

    private Vector3 LocalOf(int index) => active_go_dict_[index].Transform.LocalPosition;

    /// <summary>
    /// Moves the bound run by the main-axis part of <paramref name="d"/>: first at most one bind or release
    /// at the far end and one step at the start, then the move itself unless it would pull the first item
    /// off the start edge or the last item's far edge inside the window; a refused move also stops coasting.
    /// </summary>
    internal void UpdateItemPosition(Vector2 d)
    {
        if (end_flag_index_ == 0 || !active_go_dict_.ContainsKey(start_flag_index_) || !active_go_dict_.ContainsKey(end_flag_index_))
            return;
        var dv = new Vector3(d, 0);
        var s = LocalOf(start_flag_index_) + dv;
        var e = LocalOf(end_flag_index_) + dv;
        float ch = cell_size_.Y, cw = cell_size_.X;
        var v = view_size_;
        if (is_vertical_)
        {
            if (end_flag_index_ < total_count_ - 1 && e.Y > -(v.Y + 10))
                AddNode(++end_flag_index_, end_flag_index_ - 1);
            else if (e.Y <= -v.Y - ch && end_flag_index_ > show_count_)
                RemoveGo(end_flag_index_--);
            if (s.Y > 2 * ch && total_count_ - start_flag_index_ - 1 > show_count_)
                RemoveGo(start_flag_index_++);
            else if (start_flag_index_ > 0 && s.Y <= 0)
                BindBeforeStart();
            if (!(s.Y >= 0 && e.Y - ch < -v.Y))
            {
                StopCoasting();
                return;
            }
        }
        else
        {
            if (end_flag_index_ < total_count_ - 1 && e.X < v.X + 10)
                AddNode(++end_flag_index_, end_flag_index_ - 1);
            else if (e.X > v.X + cw && end_flag_index_ > show_count_)
                RemoveGo(end_flag_index_--);
            if (s.X < -2 * cw && total_count_ - start_flag_index_ - 1 > show_count_)
                RemoveGo(start_flag_index_++);
            else if (start_flag_index_ > 0 && s.X >= 0)
                BindBeforeStart();
            if (!(s.X <= 0 && e.X + cw > v.X))
            {
                StopCoasting();
                return;
            }
        }
        MoveBound(d);
    }

    /// <summary>Binds one row's worth of items before the start flag, one at a time, never below item 0.</summary>
    private void BindBeforeStart()
    {
        for (int n = 0; n < column_length_ && start_flag_index_ > 0; n++)
        {
            AddNode(start_flag_index_ - 1, start_flag_index_);
            start_flag_index_--;
        }
    }

    private void MoveBound(Vector2 d)
    {
        for (int i = start_flag_index_; i <= end_flag_index_; i++)
        {
            if (!active_go_dict_.TryGetValue(i, out var go))
                continue;
            var t = go.Transform;
            var p = t.LocalPosition;
            if (is_vertical_)
            {
                float y = p.Y + d.Y;
                t.LocalPosition = new Vector3(CrossX(i, y), y, p.Z);
            }
            else
            {
                float x = p.X + d.X;
                t.LocalPosition = new Vector3(x, CurveY(x) + interval, p.Z);
            }
        }
    }
}
