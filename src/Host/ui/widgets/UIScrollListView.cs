using System.Numerics;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// A self-scrolling recycled list: it keeps a run of consecutive item objects (start flag to end flag)
/// covering its own rect, moves them itself by the drag delta, binds and releases items at both ends as
/// they cross the window's edges, refuses moves past the first or last item and coasts after release.
/// Items may follow a curve across the axis; a vertical list may be a grid. Binds and releases are
/// reported through <see cref="OnViewChange"/>.
/// </summary>
[CustomLuaClass]
public sealed partial class UIScrollListView : Behaviour, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    public delegate void ViewChangeDelegate(SceneObject item, int index, bool bound);

    /// <summary>An item object was bound (true) or released (false) for an item index.</summary>
    public ViewChangeDelegate? OnViewChange { internal get; set; }

    /// <summary>Columns of a vertical grid; 0 counts as 1.</summary>
    public int column_length_;
    public SceneObject? temp_;
    public RectTransform? content_;
    /// <summary>Never less than the show count.</summary>
    public int total_count_;
    public bool is_vertical_ = true;
    public float padding_bottom_;
    public float padding_left;
    public float offsetX_;
    /// <summary>Amplitude of a horizontal list's vertical curve.</summary>
    public float offsetY_;
    /// <summary>Vertical list: cross offset factor over the position in the window (0 top, 1 bottom).</summary>
    public Curve pos_x_curve_ = new();
    /// <summary>Horizontal list: cross offset factor over the position in the window (0 left, 1 right).</summary>
    public Curve pos_y_curve_ = new();
    internal readonly Dictionary<int, SceneObject> active_go_dict_ = new();
    public float interval;
    public bool is_self_adaption;
    public float adaption_interval;
    /// <summary>Seconds of coasting per unit of the last drag step.</summary>
    public float inertia_ = 0.01f;
    /// <summary>Coasting speed factor over the normalised coasting time.</summary>
    public Curve inertia_curve_ = new();
    /// <summary>Items bound at set-up; set in the editor, changed by <see cref="InitScrollListView"/>.</summary>
    [EditorField] internal int show_count_;
    internal int start_flag_index_;
    internal int end_flag_index_;
    internal Vector2 cell_size_;
    internal Vector2 view_size_;
    private ItemPool? _pool;
    internal Vector2 temp_size_;
    internal Vector2 last_pos_;
    internal Vector2 offset_;
    internal float smooth_time_;
    internal float smooth_timer_;
    internal bool is_under_inertia_;
    internal float cur_offsetX_;
    internal float parent_rect_width_;

    protected override void OnEnable()
    {
        var own = ((RectTransform)Transform).Rect;
        parent_rect_width_ = own.Width;
        view_size_ = own.Size;
        InitScrollListView(total_count_, show_count_);
    }

    protected override void Update()
    {
        if (!is_under_inertia_ || smooth_timer_ >= smooth_time_)
            return;
        smooth_timer_ += Time.DeltaTime;
        if (smooth_timer_ >= smooth_time_)
        {
            StopCoasting();
            return;
        }
        UpdateItemPosition(offset_ * inertia_curve_.Evaluate(smooth_timer_ / smooth_time_));
    }

    /// <summary>Full set-up: sizes and offsets, the content back at the origin, items 0 … show − 1 bound.</summary>
    public void InitScrollListView(int total_count, int show_count)
    {
        cur_offsetX_ = offsetX_;
        show_count_ = show_count;
        if (column_length_ == 0)
            column_length_ = 1;
        total_count_ = Math.Max(total_count, show_count);
        ReleaseAll();
        var size = temp_?.RectTransform?.SizeDelta ?? Vector2.Zero;
        if (column_length_ == 1)
        {
            float width = is_self_adaption ? parent_rect_width_ - adaption_interval : size.X;
            cur_offsetX_ = -0.5f * width;
            temp_size_ = new Vector2(width, size.Y);
            if (temp_?.RectTransform is { } template)
                template.SizeDelta = temp_size_;
        }
        else
        {
            temp_size_ = size;
            if (is_self_adaption)
            {
                interval = (parent_rect_width_ - size.X * column_length_) / (column_length_ + 1);
                cur_offsetX_ = -parent_rect_width_ / column_length_;
            }
            else
            {
                cur_offsetX_ = -size.X;
            }
        }
        cell_size_ = new Vector2(temp_size_.X + padding_left, temp_size_.Y + padding_bottom_);
        if (content_ is not null)
            content_.AnchoredPosition = Vector2.Zero;
        start_flag_index_ = 0;
        end_flag_index_ = 0;
        for (int i = 0; i < show_count; i++)
        {
            AddNode(i, Math.Max(i - 1, 0));
            end_flag_index_ = i;
        }
    }

    /// <summary>Rebinds a run of show-count items around <paramref name="start_index"/>, the first at the start edge.</summary>
    public void ResetScrollListView(int start_index)
    {
        cur_offsetX_ = offsetX_;
        ReleaseAll();
        int s;
        if (show_count_ >= total_count_)
            s = 0;
        else if (start_index > total_count_ - show_count_)
            s = total_count_ - show_count_ - 1;
        else
            s = Math.Max(start_index - 1, 0); // the item before the start would be −1 for the first one
        start_flag_index_ = s;
        end_flag_index_ = s;
        if (show_count_ < 1)
            return;
        for (int i = 0; i < show_count_; i++)
        {
            AddNode(s + i, i == 0 ? s : s + i - 1);
            end_flag_index_ = s + i;
        }
    }

    /// <summary>Changes the limit for further appends only; nothing is rebound.</summary>
    public void ChangeTotalCount(int total_count) => total_count_ = Math.Max(total_count, show_count_);

    public int GetStartFlagIndex() => start_flag_index_;

    public int GetEndFlagIndex() => end_flag_index_;

    public void OnBeginDrag(PointerEvent eventData) => StopCoasting();

    public void OnDrag(PointerEvent eventData)
    {
        UpdateItemPosition(eventData.Delta);
        last_pos_ = eventData.Position;
    }

    public void OnEndDrag(PointerEvent eventData)
    {
        var g = eventData.Position - last_pos_;
        smooth_time_ = inertia_ * MathF.Abs(is_vertical_ ? g.Y : g.X);
        if (smooth_time_ > 0)
        {
            smooth_timer_ = 0;
            offset_ = g * smooth_time_;
            is_under_inertia_ = true;
        }
    }

    private void StopCoasting()
    {
        is_under_inertia_ = false;
        smooth_time_ = 0;
        smooth_timer_ = 0;
    }

    private void ReleaseAll()
    {
        // The bound items are the run from the start flag to the end flag, released in index order.
        for (int i = start_flag_index_; i <= end_flag_index_; i++)
        {
            if (active_go_dict_.ContainsKey(i))
                RemoveGo(i);
        }
        active_go_dict_.Clear();
    }
}
