/*
 * Moves the selector's content during a drag, on a loop release and in the glide that follows. A
 * loop release fills target_pos_list_, rotates offset_index_ and sets is_move_; Update then runs
 * GlideStrip or GlideLoop until the glide arrives and clears is_move_. At rest, loop item i sits
 * in slot Wrap(offset_index_ + i), so the offset must turn after the targets are computed and
 * before WrapAround reads it.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

public sealed partial class UISlideSelect
{
    /// <summary>Straight mode: the step is kept only while it leaves the strip over an existing cell.</summary>
    private void DragStrip(Vector2 delta)
    {
        if (content_ is null)
            return;
        var candidate = content_.AnchoredPosition;
        if (is_vertical_)
            candidate.Y += delta.Y;
        else
            candidate.X += delta.X;
        float along = is_vertical_ ? candidate.Y : candidate.X;
        float cell = is_vertical_ ? cell_height_ : cell_width_;
        // The index is stored even when the step is refused, and SlideToIndex clamps it on
        // release. With three cells of 100, x = -260 gives 3, which glides back to cell 2.
        cur_index_ = cell > 0 ? (int)MathF.Round(-along / cell) : 0;
        if (cur_index_ >= 0 && cur_index_ < count_)
            content_.AnchoredPosition = candidate;
    }

    /// <summary>Loop mode: the items follow the finger until the first one is a whole window from its slot.</summary>
    private void DragLoop(Vector2 delta)
    {
        // Wrap divides by count_, and the slots exist only once Init has run in loop mode.
        if (count_ == 0 || init_pos_list_.Length < count_)
            return;
        var offset = transform_list_[0].AnchoredPosition - init_pos_list_[Wrap(offset_index_)];
        bool within = is_vertical_ ? MathF.Abs(offset.Y) < height_ : MathF.Abs(offset.X) < width_;
        if (!within)
            return;
        var step = is_vertical_ ? new Vector2(0, delta.Y) : new Vector2(delta.X, 0);
        foreach (var item in transform_list_)
            item.AnchoredPosition += step;
    }

    /// <summary>Loop mode: at most one slot in the drag's direction, or back to the slots.</summary>
    private void ReleaseLoop(Vector2 pointer)
    {
        var moved = pointer - begin_drag_pos_;
        float along = is_vertical_ ? moved.Y : moved.X;
        // With a range of 600, a drag of 350 gives 1, 1500 is clamped to 1, and exactly 300 gives
        // 0 because Round takes halves to the even number.
        int s = drag_range_ != 0 ? Math.Clamp((int)MathF.Round(along / drag_range_), -1, 1) : 0;
        move_dir_ = s;
        var step = LoopStep(cell_width_, cell_height_, s);
        for (int i = 0; i < count_; i++)
            target_pos_list_[i] = init_pos_list_[Wrap(offset_index_ + i)] + step;
        offset_index_ = Wrap(offset_index_ + s);
        is_move_ = true;
        SlideEnd?.Invoke(-s);
    }

    private void GlideStrip()
    {
        if (content_ is null)
            return;
        var current = content_.AnchoredPosition;
        if (Vector2.Distance(current, target_pos_) < 1)
        {
            content_.AnchoredPosition = target_pos_;
            is_move_ = false;
            UpdateSelect?.Invoke(cur_index_);
            return;
        }
        content_.AnchoredPosition = Glide.Step(current, target_pos_, ref velocity_, move_time_, move_speed_, Time.DeltaTime);
    }

    private void GlideLoop()
    {
        if (count_ == 0 || target_pos_list_.Length < count_)
        {
            is_move_ = false;
            return;
        }
        // Item 0 stands for the whole row, since the targets share one step; the others are
        // snapped below.
        if (Vector2.Distance(transform_list_[0].AnchoredPosition, target_pos_list_[0]) >= 1)
        {
            for (int i = 0; i < count_; i++)
            {
                var item = transform_list_[i];
                item.AnchoredPosition = Glide.Step(item.AnchoredPosition, target_pos_list_[i], ref velocity_list_[i],
                    move_time_, move_speed_, Time.DeltaTime);
            }
            return;
        }
        for (int i = 0; i < count_; i++)
            transform_list_[i].AnchoredPosition = target_pos_list_[i];
        if (move_dir_ == 0)
            UpdateSelect?.Invoke(-1);
        else
            WrapAround(move_dir_, report: true);
        // Cleared after the reports, so SlideByOffset called from an UpdateSelect handler returns
        // without moving.
        is_move_ = false;
    }

    /// <summary>
    /// Puts the items whose rotation carried them past one end into the free slots at the other end,
    /// using the already rotated offset.
    /// </summary>
    private void WrapAround(int step, bool report)
    {
        int o = offset_index_;
        int n = count_;
        for (int k = 0; k < Math.Abs(step); k++)
        {
            // With three items and a step of 1 from offset 0, o is 1, so item 2 goes to slot 0. A
            // step of -1 makes o 2 and sends item 0 to slot 2.
            int item = step > 0 ? Wrap(-o + k) : Wrap(n - 1 - o - k);
            int slot = step > 0 ? k : n - 1 - k;
            transform_list_[item].AnchoredPosition = init_pos_list_[slot];
            if (report)
                UpdateSelect?.Invoke(item);
        }
    }
}
