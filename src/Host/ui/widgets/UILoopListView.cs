using System.Numerics;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// A carousel over the children of its content: each child sits on a loop of values, and four curves
/// turn a value into position, scale and opacity; values outside 0 … 1 hide the child. Selecting an
/// entry rotates the loop until it rests at <see cref="start_value_"/>, at once or in a linear animation.
/// Scripts drive it (arrow buttons, say); there is no dragging.
/// </summary>
[CustomLuaClass]
public sealed class UILoopListView : Behaviour
{
    public delegate void ItemSelectDelegate();

    /// <summary>One child of the content and where it rests on the loop.</summary>
    public sealed class LoopSwipeItem(float startValue, RectTransform rect, CanvasGroup group)
    {
        /// <summary>The value while entry 1 is selected.</summary>
        public float start_val_ = startValue;
        public float target_val_;
        public RectTransform rect_comp_ = rect;
        public CanvasGroup canvas_group_ = group;
        public bool is_active_;

        /// <summary>Switches the child only when the state changes, or always on the first call.</summary>
        public void SetActive(bool is_active, bool is_init)
        {
            if (is_init || is_active != is_active_)
                rect_comp_.SceneObject.SetActive(is_active);
            is_active_ = is_active;
        }
    }

    /// <summary>A selection has completed.</summary>
    public ItemSelectDelegate? OnItemSelect { internal get; set; }

    public RectTransform? content_;
    public float anim_time_ = 1;
    public float init_anim_time_ = 1;
    public float start_value_ = 0.5f;
    /// <summary>How many value steps make up 0 … 1; a non-positive count is taken as 1.</summary>
    public float show_count_;
    public Curve pos_x_curve_ = new();
    public Curve pos_y_curve_ = new();
    public Curve scale_curve_ = new();
    public Curve alpha_curve_ = new();
    internal Vector2 content_size_;
    internal int cur_select_index_ = 1;
    internal int cur_target_index_ = 1;
    internal float cur_anim_time_;
    internal bool is_moving_;
    internal int child_count_;
    internal float add_value_;
    internal readonly List<LoopSwipeItem> child_items_ = new();
    internal bool is_play_init_anim_;
    internal readonly List<LoopSwipeItem> anim_items_ = new();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (is_play_init_anim_)
        {
            cur_anim_time_ += dt;
            if (cur_anim_time_ >= init_anim_time_)
            {
                cur_anim_time_ = init_anim_time_;
                is_play_init_anim_ = false;
            }
            // A zero-length opening lands at once instead of dividing by zero.
            float t = init_anim_time_ > 0 ? cur_anim_time_ / init_anim_time_ : 1;
            foreach (var item in anim_items_)
                UpdateItemPos(item, float.Lerp(item.target_val_ - 1, item.target_val_, t));
            return;
        }
        if (!is_moving_)
            return;
        cur_anim_time_ += dt;
        bool ended = cur_anim_time_ >= anim_time_;
        if (ended)
        {
            is_moving_ = false;
            cur_select_index_ = Wrap(cur_target_index_);
        }
        float fraction = anim_time_ > 0 ? Math.Clamp(cur_anim_time_ / anim_time_, 0, 1) : 1;
        float p = float.Lerp(cur_select_index_, cur_target_index_, fraction);
        SetOffsets((1 - p) * add_value_);
        if (ended)
            OnItemSelect?.Invoke();
    }

    /// <summary>Rebuilds the entries from the content's children and places them for the selection; run it after the children change.</summary>
    public void Refresh(bool is_play_init_anim)
    {
        if (content_ is null)
            throw new InvalidOperationException($"The loop list on \"{SceneObject.Name}\" needs its content (content_) set.");
        content_size_ = content_.Rect.Size;
        child_count_ = content_.ChildCount;
        add_value_ = 1 / StepCount();
        child_items_.Clear();
        anim_items_.Clear();
        for (int i = 0; i < child_count_; i++)
        {
            var rect = content_.GetChild(i) as RectTransform
                ?? throw new InvalidOperationException(
                    $"The loop list on \"{SceneObject.Name}\" places its content's children by rect; \"{content_.GetChild(i).SceneObject.Name}\" has no rectangle transform.");
            var group = rect.SceneObject.GetComponent<CanvasGroup>() ?? rect.SceneObject.AddComponent<CanvasGroup>();
            var item = new LoopSwipeItem(start_value_ + add_value_ * i, rect, group);
            child_items_.Add(item);
            item.SetActive(true, true);
            UpdateItemOffset(item, add_value_ * (1 - cur_select_index_));
            if (is_play_init_anim && item.target_val_ < 1)
                anim_items_.Add(item);
        }
        is_play_init_anim_ = is_play_init_anim;
        if (is_play_init_anim)
        {
            cur_anim_time_ = 0;
            foreach (var item in anim_items_)
                UpdateItemPos(item, item.target_val_ - 1);
        }
    }

    /// <summary>Selects entry <paramref name="index"/> (1 … n) the short way round; ignored while anything animates or for the current entry.</summary>
    public void SelectIndex(int index, bool is_show_anim)
    {
        int n = child_count_;
        if (index <= 0 || index > n || is_play_init_anim_ || index == cur_select_index_ || is_moving_)
            return;
        int c = cur_select_index_;
        if (Math.Abs(c + n - index) < Math.Abs(c - index))
            index -= n;
        else if (Math.Abs(index + n - c) < Math.Abs(c - index))
            index += n;
        cur_target_index_ = index;
        if (!is_show_anim)
        {
            cur_select_index_ = Wrap(index);
            SetOffsets(add_value_ * (1 - cur_target_index_));
            OnItemSelect?.Invoke();
            return;
        }
        cur_anim_time_ = 0;
        is_moving_ = true;
    }

    public void SelectNext() => SelectIndex(cur_select_index_ + 1 > child_count_ ? 1 : cur_select_index_ + 1, true);

    public void SelectLast() => SelectIndex(cur_select_index_ - 1 > 0 ? cur_select_index_ - 1 : child_count_, true);

    public int GetCurIndex() => cur_select_index_;

    /// <summary>Sets the selection without checks and places the entries for it.</summary>
    public void SetCurIndex(int index)
    {
        cur_select_index_ = index;
        Refresh(false);
    }

    /// <summary>Sets the entry's resting value for an offset along the loop and places it there.</summary>
    public void UpdateItemOffset(LoopSwipeItem item, float offset)
    {
        float loop = add_value_ * child_count_;
        item.target_val_ = (item.start_val_ + offset + loop) % loop;
        UpdateItemPos(item, item.target_val_);
    }

    /// <summary>Places the entry by the curves at <paramref name="val"/>, or hides it outside 0 … 1.</summary>
    public void UpdateItemPos(LoopSwipeItem item, float val)
    {
        if (val > 1 || val < 0)
        {
            item.SetActive(false, false);
            return;
        }
        item.rect_comp_.AnchoredPosition = new Vector2(GetPositionX(val), GetPositionY(val));
        float scale = GetScale(val);
        item.rect_comp_.LocalScale = new Vector3(scale, scale, 1);
        item.canvas_group_.Alpha = GetAlpha(val);
        item.SetActive(true, false);
    }

    public float GetPositionX(float val) => content_size_.X * pos_x_curve_.Evaluate(val);

    public float GetPositionY(float val) => -(content_size_.Y * pos_y_curve_.Evaluate(val));

    public float GetScale(float val) => scale_curve_.Evaluate(val);

    public float GetAlpha(float val) => alpha_curve_.Evaluate(val);

    private float StepCount()
    {
        if (show_count_ > 0)
            return show_count_;
        Log.Warning($"UILoopListView on \"{SceneObject.Name}\": show_count_ is {show_count_}; using 1 (it must be positive).", this);
        return 1;
    }

    private void SetOffsets(float offset)
    {
        foreach (var item in child_items_)
            UpdateItemOffset(item, offset);
    }

    /// <summary>A target taken the short way round (possibly outside 1 … n) back into 1 … n.</summary>
    private int Wrap(int target)
    {
        int n = child_count_;
        int m = ((n + target) % n + n) % n;
        return m == 0 ? n : m;
    }
}
