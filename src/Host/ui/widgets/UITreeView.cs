using System.Numerics;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// A forest of expandable nodes shown as a vertical list in the scroll view on the same object. The
/// expanded part of the tree is flattened into rows whose height depends on the node's depth (one row
/// template per depth); only rows inside the window own an object, recycled per template. Clicking a
/// row selects its node and toggles it; with the one-open rule opening a node closes the other trees.
/// </summary>
[CustomLuaClass]
public sealed class UITreeView : Behaviour
{
    public delegate void ViewChangeDelegate(SceneObject row, UITreeNodeData node);
    public delegate void SelectNodeDelegate(UITreeNodeData node);

    /// <summary>A row object has just been bound to a node (still inactive, so the scripts fill it hidden).</summary>
    public ViewChangeDelegate? OnViewChange { internal get; set; }
    public SelectNodeDelegate? OnSelectNode { internal get; set; }

    /// <summary>Gap below every row, the last one included.</summary>
    public int cell_padding_;
    public bool is_one_open_ = true;
    /// <summary>Clicking a row with children selects its first child instead.</summary>
    public bool is_auto_select_child_;
    /// <summary>One row template per depth; each carries a button.</summary>
    public SceneObject[] level_tree_node_ = [];
    internal float[] cell_height = [];
    internal float _content_height_;
    internal float _view_height_;
    internal RectTransform? _content_;
    internal RectTransform? _view_rect_;
    internal ScrollView? _scroll_rect_;
    internal UITreeNodeData? _cur_select_node_data_;
    internal readonly Dictionary<SceneObject, int> _node_go_id_dict_ = new();
    private readonly Dictionary<int, ItemPool> _pools = new();
    internal readonly Dictionary<int, SceneObject> _active_node_go_dict_ = new();
    internal readonly List<UITreeNodeData> _visible_data_list_ = new();
    internal readonly List<UITreeNodeData> _data_ = new();

    protected override void OnCreate()
    {
        _scroll_rect_ = GetComponent<ScrollView>();
        _content_ = _scroll_rect_?.Content;
        if (_scroll_rect_ is not null)
        {
            _scroll_rect_.OnValueChanged.RemoveRuntimeListeners();
            _scroll_rect_.OnValueChanged.AddListener(UpdatePos);
        }
        _view_rect_ = (RectTransform)Transform;
        _view_height_ = _view_rect_.SizeDelta.Y;
        cell_height = new float[level_tree_node_.Length];
        for (int i = 0; i < level_tree_node_.Length; i++)
        {
            var template = level_tree_node_[i];
            template.SetActive(false);
            cell_height[i] = template.RectTransform?.SizeDelta.Y ?? 0;
        }
    }

    /// <summary>Replaces the roots (each tree gets its root index) and rebuilds; the selection stays.</summary>
    public void Init(UITreeNodeData[] arr)
    {
        _data_.Clear();
        for (int i = 0; i < arr.Length; i++)
        {
            arr[i].SetIndex(i);
            _data_.Add(arr[i]);
        }
        UpdateTreeView();
    }

    /// <summary>Flattens the expanded rows top to bottom, sizes the content and binds the visible rows.</summary>
    public void UpdateTreeView()
    {
        foreach (var row in _active_node_go_dict_.Values)
            ReleaseRow(row);
        _active_node_go_dict_.Clear();
        _visible_data_list_.Clear();
        _content_height_ = 0;
        foreach (var root in _data_)
            Flatten(root);
        _content_?.SetSizeWithCurrentAnchors(RectAxis.Vertical, _content_height_);
        UpdatePos(Vector2.Zero);
        if (is_one_open_ && _cur_select_node_data_ is { is_expand: true } selected && _scroll_rect_ is not null)
        {
            // Content no taller than the window cannot scroll: it stays at its top.
            float scrollable = _content_height_ - _view_height_;
            _scroll_rect_.VerticalNormalizedPosition = scrollable > 0 ? Math.Clamp(1 - selected.pos / scrollable, 0, 1) : 1;
        }
    }

    /// <summary>Reports every bound row again, after the scripts changed node contents.</summary>
    public void UpdateTreeNode()
    {
        foreach (var (r, row) in _active_node_go_dict_)
            OnViewChange?.Invoke(row, _visible_data_list_[r]);
    }

    /// <summary>Selects the node and toggles it: a closed node opens with its ancestors, an open one closes with its subtree.</summary>
    public void SelectNode(UITreeNodeData node_data)
    {
        _cur_select_node_data_ = node_data;
        bool expanded = node_data.is_expand;
        if (!expanded && is_one_open_)
        {
            foreach (var row in _visible_data_list_)
            {
                if (row.is_expand && row.index != node_data.index)
                    row.SetExpand(false);
            }
        }
        node_data.SetExpand(!expanded);
        OnSelectNode?.Invoke(node_data);
        UpdateTreeView();
    }

    /// <summary>Selects the first node with the id in depth-first pre-order; nothing when none has it.</summary>
    public void SelectNodeById(int id)
    {
        foreach (var root in _data_)
        {
            if (Find(root, id) is { } node)
            {
                SelectNode(node);
                return;
            }
        }
    }

    public UITreeNodeData? GetCurNodeData() => _cur_select_node_data_;

    /// <summary>The window pass: releases rows that left the window and binds rows that entered it. The argument is not used.</summary>
    public void UpdatePos(Vector2 pos)
    {
        float a = _content_?.AnchoredPosition.Y ?? 0, v = _view_height_;
        for (int r = 0; r < _visible_data_list_.Count; r++)
        {
            var node = _visible_data_list_[r];
            bool inside = node.pos >= a - node.height && node.pos <= a + v;
            bool bound = _active_node_go_dict_.TryGetValue(r, out var row);
            if (!inside && bound)
            {
                ReleaseRow(row!);
                _active_node_go_dict_.Remove(r);
            }
            else if (inside && !bound)
            {
                BindRow(r, node);
            }
        }
    }

    private static UITreeNodeData? Find(UITreeNodeData node, int id)
    {
        if (node.id == id)
            return node;
        foreach (var c in node.child)
        {
            if (Find(c, id) is { } found)
                return found;
        }
        return null;
    }

    private void Flatten(UITreeNodeData node)
    {
        float height = HeightOf(node);
        node.pos = _content_height_;
        node.height = height;
        _content_height_ += height + cell_padding_;
        _visible_data_list_.Add(node);
        if (!node.is_expand)
            return;
        foreach (var c in node.child)
            Flatten(c);
    }

    private float HeightOf(UITreeNodeData node) =>
        node.level >= 0 && node.level < cell_height.Length
            ? cell_height[node.level]
            : throw new InvalidOperationException(
                $"The tree view on \"{SceneObject.Name}\" has {cell_height.Length} row templates; node {node.id} has level {node.level}. Add a template for that depth.");

    private void BindRow(int r, UITreeNodeData node)
    {
        var template = level_tree_node_[node.level];
        int key = template.InstanceId;
        if (!_pools.TryGetValue(key, out var pool))
            _pools[key] = pool = new ItemPool(template);
        int clones = pool.Created.Count;
        var row = pool.Take(_content_ ?? Transform);
        if (pool.Created.Count > clones)
            _node_go_id_dict_[row] = key;
        if (row.RectTransform is { } rect)
            rect.AnchoredPosition = new Vector2(0, -node.pos);
        node.is_select = node == _cur_select_node_data_;
        OnViewChange?.Invoke(row, node);
        row.SetActive(true);
        if (row.GetComponent<Button>() is { } button)
        {
            var target = is_auto_select_child_ && node.child.Count > 0 ? node.child[0] : node;
            button.OnClick.AddListener(() => SelectNode(target));
        }
        _active_node_go_dict_[r] = row;
    }

    private void ReleaseRow(SceneObject row)
    {
        var button = row.GetComponent<Button>()
            ?? throw new InvalidOperationException($"The tree row \"{row.Name}\" has no button; every row template needs one.");
        button.OnClick.RemoveRuntimeListeners();
        _pools[_node_go_id_dict_[row]].Park(row);
    }
}
