using System.Numerics;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// A one-step-at-a-time selector. Straight mode: the own rectangle is a strip of equal cells that a drag
/// moves and the release glides to the nearest cell. Loop mode: a few items sit in slots; a drag steps
/// them by at most one slot, and the item that left one end reappears in the free slot at the other,
/// reported so the scripts can give it new content: an endless carousel from a few objects.
/// </summary>
[CustomLuaClass]
public sealed partial class UISlideSelect : Behaviour, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    public delegate void UpdateSelectDelegate(int index);

    public delegate void SlideBeginDelegate();

    public delegate void SlideEndDelegate(int index);

    /// <summary>A glide has ended: the cell (straight), a recycled item's index or −1 (loop).</summary>
    public UpdateSelectDelegate? UpdateSelect { internal get; set; }

    public SlideBeginDelegate? SlideBegin { internal get; set; }

    /// <summary>A glide has started: the target cell (straight) or the negated step (loop).</summary>
    public SlideEndDelegate? SlideEnd { internal get; set; }

    public RectTransform[] transform_list_ = [];
    public bool is_loop_;
    public float move_time_ = 1;
    public int move_speed_ = 1000;
    /// <summary>Drag distance that counts as one loop step.</summary>
    public int drag_range_ = 600;
    public bool is_vertical_;
    internal Vector2 velocity_;
    internal float cell_width_;
    internal float cell_height_;
    internal int cur_index_;
    internal int count_;
    internal RectTransform? content_;
    internal float width_;
    internal float height_;
    internal Vector2 target_pos_;
    internal Vector2[] init_pos_list_ = [];
    internal Vector2[] target_pos_list_ = [];
    internal int offset_index_;
    internal Vector2 begin_drag_pos_;
    internal int move_dir_;
    internal Vector2[] velocity_list_ = [];
    internal bool draggable_;
    internal bool is_drag_;
    internal bool is_move_;

    public void Init()
    {
        if (transform_list_.Length > 0)
        {
            var first = transform_list_[0].Rect;
            cell_width_ = first.Width;
            cell_height_ = first.Height;
        }
        TakeOwnRect();
        count_ = transform_list_.Length;
        draggable_ = count_ > 1;
        if (!is_loop_)
            return;
        init_pos_list_ = transform_list_.Select(t => t.AnchoredPosition).ToArray();
        target_pos_list_ = new Vector2[count_];
        velocity_list_ = new Vector2[count_];
    }

    /// <summary>Straight-mode set-up by numbers: the cell size along the axis and the cell count.</summary>
    public void SetParam(float size, int count)
    {
        TakeOwnRect();
        if (is_vertical_)
            cell_height_ = size;
        else
            cell_width_ = size;
        count_ = count;
        draggable_ = count > 1;
    }

    public void SetDraggable(bool value) => draggable_ = value;

    public void OnBeginDrag(PointerEvent eventData)
    {
        if (!IsActiveAndEnabled || !draggable_ || is_move_)
            return;
        is_drag_ = true;
        if (is_loop_)
            begin_drag_pos_ = eventData.Position;
        SlideBegin?.Invoke();
    }

    public void OnDrag(PointerEvent eventData)
    {
        if (!is_drag_ || !IsActiveAndEnabled)
            return;
        if (is_loop_)
            DragLoop(eventData.Delta);
        else
            DragStrip(eventData.Delta);
    }

    public void OnEndDrag(PointerEvent eventData)
    {
        if (!is_drag_)
            return;
        if (!is_loop_)
            SlideToIndex(cur_index_);
        else if (count_ > 0)
            ReleaseLoop(eventData.Position);
        is_drag_ = false;
    }

    /// <summary>Straight mode: glides to a cell.</summary>
    public void SlideToIndex(int index)
    {
        index = ClampCell(index);
        cur_index_ = index;
        target_pos_ = CellPosition(index);
        is_move_ = true;
        SlideEnd?.Invoke(index);
    }

    /// <summary>Glides by <paramref name="offset"/> cells (straight) or slots (loop).</summary>
    public void SlideByOffset(int offset)
    {
        if (!IsActiveAndEnabled || is_move_ || !draggable_)
            return;
        if (!is_loop_)
        {
            cur_index_ = ClampCell(cur_index_ + offset);
            target_pos_ = CellPosition(cur_index_);
            is_move_ = true;
            return;
        }
        if (count_ == 0)
            return;
        offset = WholeTurnsRemoved(offset);
        move_dir_ = offset;
        var step = LoopStep(width_, height_, offset);
        for (int i = 0; i < count_; i++)
            target_pos_list_[i] = transform_list_[i].AnchoredPosition + step;
        offset_index_ = Wrap(offset_index_ + offset);
        SlideEnd?.Invoke(-offset);
        is_move_ = true;
    }

    /// <summary>Jumps without a glide and without reports.</summary>
    public void SetToIndex(int index)
    {
        is_move_ = false;
        if (!is_loop_)
        {
            cur_index_ = ClampCell(index);
            if (content_ is not null)
                content_.AnchoredPosition = CellPosition(cur_index_);
            return;
        }
        if (count_ == 0)
            return;
        index = WholeTurnsRemoved(index);
        var step = LoopStep(width_, height_, index);
        for (int i = 0; i < count_; i++)
            transform_list_[i].AnchoredPosition = init_pos_list_[Wrap(offset_index_ + i)] + step;
        offset_index_ = Wrap(offset_index_ + index);
        WrapAround(index, report: false);
    }

    /// <summary>Loop mode: every item back into its own slot.</summary>
    public void ResetLoopOffset()
    {
        is_move_ = false;
        offset_index_ = 0;
        for (int i = 0; i < count_ && i < init_pos_list_.Length; i++)
            transform_list_[i].AnchoredPosition = init_pos_list_[i];
    }

    protected override void Update()
    {
        if (!is_move_)
            return;
        if (is_loop_)
            GlideLoop();
        else
            GlideStrip();
    }

    private void TakeOwnRect()
    {
        content_ = (RectTransform)Transform;
        var size = content_.Rect.Size;
        width_ = size.X;
        height_ = size.Y;
    }

    private int ClampCell(int index) => Math.Clamp(index, 0, Math.Max(count_ - 1, 0));

    private Vector2 CellPosition(int index) => is_vertical_
        ? new Vector2(0, -cell_height_ * index)
        : new Vector2(-cell_width_ * index, 0);

    /// <summary>Non-negative remainder: the slot an item rotation lands in.</summary>
    private int Wrap(int value) => ((value % count_) + count_) % count_;

    /// <summary>
    /// A step of whole turns leaves every item in its slot; removing them keeps the wrap-around within
    /// the slot list, which a step longer than the item count would index past.
    /// </summary>
    private int WholeTurnsRemoved(int offset) => offset % count_;

    /// <summary>Loop movement of <paramref name="steps"/> slots: rightward, or downward for vertical (upward drags step positive).</summary>
    private Vector2 LoopStep(float width, float height, int steps) => is_vertical_
        ? new Vector2(0, height * -steps)
        : new Vector2(width * steps, 0);
}
