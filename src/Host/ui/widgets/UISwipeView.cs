using System.Numerics;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// A pager: equally sized pages in a row or a column that the user drags directly; on release the
/// content glides to the nearest page, which is then reported selected. Only pages near the window
/// hold a node object; nodes are recycled as the content moves and each newly bound page is reported
/// so the scripts can fill it. Pages are clones of a template or the content's own children by name.
/// </summary>
[CustomLuaClass]
public sealed partial class UISwipeView : Behaviour, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    public delegate void ViewChangeDelegate(SceneObject go, int index);

    public delegate void SelectNodeDelegate(int index);

    /// <summary>One page node: the page it shows (−1 while idle) and its object.</summary>
    public sealed class NodeData(SceneObject go)
    {
        public int idx = -1;
        public SceneObject go = go;

        public void reset() => idx = -1;
    }

    /// <summary>A page has just been bound to a node.</summary>
    public ViewChangeDelegate? OnViewChange { internal get; set; }

    /// <summary>A page has become the current page.</summary>
    public SelectNodeDelegate? OnSelectNode { internal get; set; }

    public SceneObject? temp_;
    public bool is_vertical_;
    public float offset_;
    public RectTransform? content_;
    public bool is_limit_range;
    public float move_time_ = 1;
    public int move_speed_ = 1000;
    internal string? prefab_path_;
    internal int cell_count_;
    internal int cur_index_;
    internal Vector2 cell_size_;
    internal Vector2 target_pos_;
    internal Vector2 velocity_;
    internal bool is_drag_;
    internal bool is_move_;
    internal int offset_cell_count_;
    internal readonly List<NodeData> active_node_list_ = new();
    internal readonly Queue<NodeData> unactive_node_queue_ = new();
    internal readonly Dictionary<int, int> active_node_index_dict_ = new();

    public void InitSwipeView(int count, int start_index, int offset_cell_count)
    {
        cell_count_ = count;
        cur_index_ = start_index;
        offset_cell_count_ = offset_cell_count;
        foreach (var node in active_node_list_)
        {
            unactive_node_queue_.Enqueue(node);
            node.go.SetActive(false);
            node.reset();
        }
        active_node_list_.Clear();
        active_node_index_dict_.Clear();
        if (count == 0)
            return;
        if (temp_ is not null)
        {
            temp_.SetActive(false);
            cell_size_ = temp_.RectTransform?.SizeDelta ?? Vector2.Zero;
        }
        SizeContent();
        LocalToIndex(cur_index_);
    }

    public void InitSwipViewByPrefab(int count, int start_index, float x, float y, string path_name, int offset_cell_count)
    {
        prefab_path_ = path_name;
        is_move_ = false;
        cell_count_ = count;
        cur_index_ = start_index;
        offset_cell_count_ = offset_cell_count;
        if (count == 0)
            return;
        // These objects are the content's own children: they are neither parked nor queued.
        foreach (var node in active_node_list_)
            node.reset();
        active_node_list_.Clear();
        active_node_index_dict_.Clear();
        cell_size_ = new Vector2(x, y);
        SizeContent();
        LocalToIndex(cur_index_);
    }

    /// <summary>Jumps to a page at once, ending any glide, and reports it selected.</summary>
    public void LocalToIndex(int index)
    {
        is_move_ = false;
        cur_index_ = ClampPage(index);
        if (content_ is not null)
            content_.AnchoredPosition = RestingPosition(cur_index_);
        UpdatePages();
        OnSelectNode?.Invoke(cur_index_);
    }

    /// <summary>Glides to a page.</summary>
    public void SwipeToIndex(int index)
    {
        cur_index_ = ClampPage(index);
        target_pos_ = RestingPosition(cur_index_);
        is_move_ = true;
    }

    public void MoveToLast()
    {
        if (cur_index_ <= 0)
            return;
        GlideOneTo(cur_index_ - 1);
    }

    public void MoveToNext()
    {
        if (cur_index_ >= cell_count_ - 1)
            return;
        GlideOneTo(cur_index_ + 1);
    }

    public void OnBeginDrag(PointerEvent eventData)
    {
        if (!IsActiveAndEnabled)
            return;
        is_drag_ = true;
        is_move_ = false;
    }

    public void OnDrag(PointerEvent eventData)
    {
        if (!IsActiveAndEnabled || !is_drag_ || content_ is null)
            return;
        ApplyDelta(eventData.Delta);
        UpdatePages();
    }

    public void OnEndDrag(PointerEvent eventData)
    {
        if (!is_drag_)
            return;
        is_drag_ = false;
        SwipeToIndex(cur_index_);
    }

    protected override void Update()
    {
        if (!is_move_ || content_ is null)
            return;
        var current = content_.AnchoredPosition;
        if (Vector2.Distance(current, target_pos_) < 0.02f)
        {
            content_.AnchoredPosition = target_pos_;
            is_move_ = false;
            OnSelectNode?.Invoke(cur_index_);
            return;
        }
        content_.AnchoredPosition = Glide.Step(current, target_pos_, ref velocity_, move_time_, move_speed_, Time.DeltaTime);
        UpdatePages();
    }

    private void GlideOneTo(int index)
    {
        is_drag_ = false;
        is_move_ = true;
        cur_index_ = index;
        target_pos_ = RestingPosition(index);
    }

    private int ClampPage(int index) => Math.Clamp(index, 0, Math.Max(cell_count_ - 1, 0));

    /// <summary>The content's anchored position that shows page <paramref name="index"/>.</summary>
    internal Vector2 RestingPosition(int index) => is_vertical_
        ? new Vector2(0, cell_size_.Y * index + offset_)
        : new Vector2(-(cell_size_.X * index + offset_), 0);

    /// <summary>The local position of page <paramref name="index"/> inside the content.</summary>
    private Vector3 PagePosition(int index) => is_vertical_
        ? new Vector3(0, -cell_size_.Y * index, 0)
        : new Vector3(cell_size_.X * index, 0, 0);

    private void SizeContent()
    {
        if (content_ is null)
            return;
        var size = content_.SizeDelta;
        content_.SizeDelta = is_vertical_
            ? new Vector2(size.X, cell_size_.Y * cell_count_)
            : new Vector2(cell_size_.X * cell_count_, size.Y);
    }
}
