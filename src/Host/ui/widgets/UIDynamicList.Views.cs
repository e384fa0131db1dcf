using System.Globalization;
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

public sealed partial class UIDynamicList
{
    // Entries are bound exactly where they lie in the keep-alive range, and the range is one run of
    // indices, so after each pass every bound entry lies in [_boundLo, _boundHi]. A scroll pass then
    // only visits that run and the new one instead of every entry. Inserting or removing shifts the
    // bound entries' indices, which drops the knowledge until the next full pass.
    private bool _boundRangeValid;
    private int _boundLo = int.MaxValue;
    private int _boundHi = int.MinValue;

    /// <summary>Unbinds the entries outside the keep-alive range, binds those inside, then lays out the bound views.</summary>
    internal void UpdateListItemVisible()
    {
        int count = item_list.Count;
        bool windowed = TryGetKeepRange(count, out int lo, out int hi);
        if (!windowed || !_boundRangeValid)
        {
            VisitEntries(0, count - 1);
        }
        else if (lo <= hi && _boundLo <= _boundHi && (hi < _boundLo || _boundHi < lo))
        {
            // A jump: the old run and the new one, in index order, skipping the untouched entries between.
            VisitEntries(Math.Min(lo, _boundLo), Math.Min(hi, _boundHi));
            VisitEntries(Math.Max(lo, _boundLo), Math.Max(hi, _boundHi));
        }
        else
        {
            VisitEntries(Math.Min(lo, _boundLo), Math.Max(hi, _boundHi));
        }
        // Only the entries of the new run keep views now (all of them without a slide axis).
        if (windowed)
            UpdateListItemTransform(lo, hi);
        else
            UpdateListItemTransform(0, item_list.Count - 1);
        _boundRangeValid = windowed;
        _boundLo = lo;
        _boundHi = hi;
    }

    private void VisitEntries(int first, int last)
    {
        for (int i = Math.Max(first, 0); i <= last && i < item_list.Count; i++)
        {
            var info = item_list[i];
            float d = SlideCoordinate(GetItemViewPos(i));
            if (d < min_offset_dist || d > max_offset_dist)
                Unbind(info);
            else
                InitListItem(i, info);
        }
    }

    private float SlideCoordinate(Vector2 viewPosition) => cur_slide_type switch
    {
        slide_type_hor => viewPosition.X,
        slide_type_ver => viewPosition.Y,
        _ => 0,
    };

    private bool InKeepRange(int i)
    {
        float d = SlideCoordinate(GetItemViewPos(i));
        return d >= min_offset_dist && d <= max_offset_dist;
    }

    /// <summary>
    /// The run of entry indices inside the keep-alive range (empty as lo &gt; hi), solved from the linear
    /// positions and then settled with the very test the pass uses, so rounding cannot move an edge.
    /// False when entries do not spread along an axis (no slide type, or zero steps).
    /// </summary>
    private bool TryGetKeepRange(int count, out int lo, out int hi)
    {
        lo = int.MaxValue;
        hi = int.MinValue;
        float step = cur_slide_type == slide_type_hor ? padding_space + item_size.X
            : cur_slide_type == slide_type_ver ? -(padding_space + item_size.Y) : 0;
        if (step == 0)
            return false;
        if (count == 0)
            return true;
        float origin = SlideCoordinate(GetItemViewPos(0));
        double a = (min_offset_dist - origin) / (double)step, b = (max_offset_dist - origin) / (double)step;
        int from = (int)Math.Clamp(Math.Ceiling(Math.Min(a, b)), 0, count - 1);
        int to = (int)Math.Clamp(Math.Floor(Math.Max(a, b)), 0, count - 1);
        while (from > 0 && InKeepRange(from - 1)) from--;
        while (from <= to && !InKeepRange(from)) from++;
        while (to < count - 1 && to >= from && InKeepRange(to + 1)) to++;
        while (to >= from && !InKeepRange(to)) to--;
        if (from <= to)
        {
            lo = from;
            hi = to;
        }
        return true;
    }

    /// <summary>Gives the entry a view, applies its selection and reports the bind; nothing when it has one.</summary>
    private void InitListItem(int index, ItemInfo info)
    {
        if (info.item_rect is not null)
            return;
        var itemView = GetFreeItemFromPool();
        info.item_rect = itemView;
        // Named only here: after inserts or removals a view that stays bound keeps its old name.
        itemView.SceneObject.Name = index.ToString(CultureInfo.InvariantCulture);
        SetVisibleItemSelectState(info, info == select_item_info, false);
        if (itemView.SceneObject.GetComponent<Button>() is { } button)
            SelectOnClick(button, info);
        onItemUpdate?.Invoke(itemView.SceneObject, info.info_id);
    }

    // Its own method: a lambda capturing the entry inside InitListItem would allocate its closure on
    // every call, also for entries that are bound already.
    private void SelectOnClick(Button button, ItemInfo info)
    {
        button.OnClick.RemoveRuntimeListeners();
        button.OnClick.AddListener(() => TrySelectListItem(info, true));
    }

    private void Unbind(ItemInfo info)
    {
        if (info.item_rect is null)
            return;
        ReturnItemToPool(info.item_rect);
        info.item_rect = null;
    }

    private void UnbindAll()
    {
        foreach (var info in item_list)
            Unbind(info);
        _boundRangeValid = true;
        _boundLo = int.MaxValue;
        _boundHi = int.MinValue;
    }

    /// <summary>The first view, in creation order, that waits in the pool; else a new clone. Moved into the content by the layout.</summary>
    private RectTransform GetFreeItemFromPool()
    {
        if (_pool is null)
            throw new InvalidOperationException(
                $"The dynamic list on \"{SceneObject.Name}\" has no template item: its scroll view needs a content whose first child is the item.");
        SceneObject? free = null;
        var created = _pool.Created;
        for (int i = 0; i < created.Count && free is null; i++)
        {
            var candidate = created[i];
            if (!candidate.ActiveSelf && candidate.Transform.Parent != content)
                free = candidate;
        }
        free ??= _pool.Clone(item!.Parent);
        free.SetActive(true);
        return (RectTransform)free.Transform;
    }

    private void ReturnItemToPool(RectTransform itemView)
    {
        itemView.SetParent(pool_parent ?? Transform, keepWorld: false);
        itemView.LocalScale = Vector3.One;
        itemView.SceneObject.SetActive(false);
    }

    /// <summary>Places the bound views of entries first..last in the content, in entry order after the template.</summary>
    private void UpdateListItemTransform(int first, int last)
    {
        if (content is null)
            return;
        int previousSibling = -1;
        for (int i = Math.Max(first, 0); i <= last; i++)
        {
            var itemView = item_list[i].item_rect;
            if (itemView is null)
                continue;
            if (itemView.Parent != content)
                itemView.SetParent(content, keepWorld: false);
            itemView.LocalScale = Vector3.One;
            // Entries far down the list have indices past the child count; there the views only keep their order.
            int want = i + 1, have = itemView.GetSiblingIndex();
            if (want < content.ChildCount ? have != want : have <= previousSibling)
                itemView.SetSiblingIndex(want);
            previousSibling = itemView.GetSiblingIndex();
            itemView.SizeDelta = item_size;
            itemView.AnchoredPosition3D = new Vector3(GetItemAnchoredPos(i), 0);
        }
    }

    /// <summary>Deselects the previous entry's view and selects the new entry's; a repeated selection is reported again.</summary>
    private void TrySelectListItem(ItemInfo info, bool isClick)
    {
        if (select_item_info is { item_rect: not null })
            SetVisibleItemSelectState(select_item_info, false, false);
        select_item_info = info;
        if (info.item_rect is not null)
            SetVisibleItemSelectState(info, true, isClick);
    }

    /// <summary>Shows the view's "Select" child for the state; only selection is reported, never deselection.</summary>
    private void SetVisibleItemSelectState(ItemInfo info, bool selected, bool isClick)
    {
        var itemView = info.item_rect!;
        itemView.Find(select_str)?.SceneObject.SetActive(selected);
        if (selected)
            onItemSelect?.Invoke(info.info_id, itemView.SceneObject, isClick);
    }
}
