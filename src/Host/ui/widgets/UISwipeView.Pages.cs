using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

public sealed partial class UISwipeView
{
    /// <summary>
    /// Moves the content by one drag step. The step is kept only while the nearest page exists, so the
    /// content cannot be pulled more than about half a page past either end; the nearest page is
    /// remembered either way and the release clamps it.
    /// </summary>
    private void ApplyDelta(Vector2 delta)
    {
        var content = content_!;
        var position = content.AnchoredPosition;
        var window = OwnRect.SizeDelta;
        int nearest;
        if (is_vertical_)
        {
            float y = position.Y + delta.Y;
            if (is_limit_range)
                y = ClampToRange(y, 0, content.SizeDelta.Y - window.Y);
            position = new Vector2(position.X, y);
            nearest = NearestPage(y - offset_, cell_size_.Y);
        }
        else
        {
            float x = position.X + delta.X;
            if (is_limit_range)
                x = -ClampToRange(-x, 0, content.SizeDelta.X - window.X);
            position = new Vector2(x, position.Y);
            nearest = NearestPage(-x - offset_, cell_size_.X);
        }
        cur_index_ = nearest;
        if (nearest >= 0 && nearest < cell_count_)
            content.AnchoredPosition = position;
    }

    /// <summary>Content shorter than the window leaves no room to move: the range collapses to its start.</summary>
    private static float ClampToRange(float value, float start, float end) => Math.Clamp(value, start, Math.Max(start, end));

    private static int NearestPage(float distance, float cell) => cell > 0 ? (int)MathF.Round(distance / cell) : 0;

    private RectTransform OwnRect => (RectTransform)Transform;

    /// <summary>The first and last page touching the window; both 0 without pages.</summary>
    internal (int First, int Last) VisibleRange()
    {
        if (cell_count_ <= 0 || content_ is null)
            return (0, 0);
        var local = content_.LocalPosition;
        var window = OwnRect.Rect;
        float p = is_vertical_ ? local.Y : -local.X;
        float span = is_vertical_ ? window.Height : window.Width;
        float cell = is_vertical_ ? cell_size_.Y : cell_size_.X;
        if (cell <= 0)
            return (0, 0);
        int last = cell_count_ - 1;
        return (Math.Clamp((int)MathF.Floor(p / cell), 0, last), Math.Clamp((int)MathF.Ceiling((p + span) / cell), 0, last));
    }

    /// <summary>
    /// Binds the pages that touch the window and releases nodes more than the kept margin beyond it, so
    /// a page slightly out of view is not rebound on every small back-and-forth drag.
    /// </summary>
    private void UpdatePages()
    {
        var (first, last) = VisibleRange();
        int k = offset_cell_count_;
        while (active_node_list_.Count > 0 && active_node_list_[0].idx < first - k)
            Release(0);
        while (active_node_list_.Count > 0 && active_node_list_[^1].idx > last + k)
            Release(active_node_list_.Count - 1);
        for (int i = first; i <= last && i < cell_count_; i++)
        {
            if (!active_node_index_dict_.ContainsKey(i))
                Bind(i);
        }
    }

    private void Release(int position)
    {
        var node = active_node_list_[position];
        active_node_index_dict_.Remove(node.idx);
        active_node_list_.RemoveAt(position);
        unactive_node_queue_.Enqueue(node);
        node.reset();
        node.go.SetActive(false);
    }

    private void Bind(int index)
    {
        var node = unactive_node_queue_.TryDequeue(out var idle) ? idle : new NodeData(NewPageObject(index));
        node.idx = index;
        var go = node.go;
        if (go.RectTransform is { } rect)
            rect.Pivot = is_vertical_ ? new Vector2(0, 1) : Vector2.Zero;
        go.SetActive(true);
        go.Transform.SetParent(content_, keepWorld: false);
        go.Transform.LocalPosition = PagePosition(index);
        int at = active_node_list_.FindIndex(n => n.idx > index);
        active_node_list_.Insert(at < 0 ? active_node_list_.Count : at, node);
        active_node_index_dict_[index] = 1;
        OnViewChange?.Invoke(go, index);
    }

    private SceneObject NewPageObject(int index)
    {
        if (prefab_path_ is not null)
        {
            string name = prefab_path_ + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return content_?.Find(name)?.SceneObject
                ?? throw new InvalidOperationException($"The swipe view \"{SceneObject.Name}\" has no page child \"{name}\" under its content.");
        }
        if (temp_ is null)
            throw new InvalidOperationException($"The swipe view \"{SceneObject.Name}\" has no page template (temp_).");
        return EngineObject.Instantiate(temp_, content_);
    }
}
