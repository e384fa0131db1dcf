using System.Numerics;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// A recycling list of equally sized items sliding along one axis inside the scroll view on the same
/// object. The scripts hand it entry ids a page at a time; only the entries near the window own a view,
/// taken from clones of the content's first child. It reports each bind, each page it wants and each
/// selection through its three callbacks, which the event manager's registration fills.
/// </summary>
[CustomLuaClass]
public sealed partial class UIDynamicList : Behaviour, IDragReceiver, IEndDragReceiver
{
    public delegate void ItemUpdateDelegate(SceneObject item, int id);
    public delegate void ItemRequestDelegate(int page);
    public delegate void ItemSelectDelegate(int id, SceneObject item, bool isClick);

    /// <summary>One entry: the scripts' id and the view bound to it while it is near the window.</summary>
    public sealed class ItemInfo(int id)
    {
        public RectTransform? item_rect;
        public readonly int info_id = id;
    }

    public const int slide_type_hor = 1;
    public const int slide_type_ver = 2;
    public const float scroll_inertia_rate = 0.1f;
    public const float refresh_anim_wait_time = 2.5f;
    public const string select_str = "Select";
    public const string pool_obj_str = "DynamicListObjPool";

    [DoNotToLua] public ItemUpdateDelegate? onItemUpdate;
    /// <summary>Empty: page requests are not sent at all.</summary>
    [DoNotToLua] public ItemRequestDelegate? onItemRequest;
    [DoNotToLua] public ItemSelectDelegate? onItemSelect;

    [DoNotToLua] public float padding_top;
    [DoNotToLua] public float padding_left;
    [DoNotToLua] public float padding_space;
    /// <summary>The loading indicator, shown after the last entry while a page request is open.</summary>
    [DoNotToLua] public RectTransform? refresh_anim_rect;
    /// <summary>Shown while the last entry lies beyond the window's far edge.</summary>
    [DoNotToLua] public SceneObject? more_item_anim;

    /// <summary>The scroll view's viewport, read at set-up; the geometry uses the list's own rect instead.</summary>
    internal RectTransform? view;
    internal RectTransform? content;
    internal RectTransform? item;
    internal ScrollView? scroll_cmp;
    internal Vector2 item_size;
    internal Vector2 view_size;
    internal int cur_slide_type;
    internal int offset_count = 2;
    internal int cur_page_index;
    internal float min_offset_dist;
    internal float max_offset_dist;
    internal float refresh_pass_time;
    internal readonly List<ItemInfo> item_list = new();
    internal bool is_request;
    internal bool is_awake_ok;
    internal ItemInfo? select_item_info;
    internal Transform? pool_parent;
    private ItemPool? _pool;
    private Action<Vector2>? _onScroll;

    /// <summary>Every view this list cloned, in creation order.</summary>
    internal IReadOnlyList<SceneObject> item_pool_list => (IReadOnlyList<SceneObject>?)_pool?.Created ?? [];

    protected override void OnCreate() => AwakeOnce();

    protected override void Update()
    {
        if (refresh_anim_rect is null || !refresh_anim_rect.SceneObject.ActiveInHierarchy)
            return;
        refresh_pass_time += Time.DeltaTime;
        if (refresh_pass_time >= refresh_anim_wait_time)
        {
            refresh_pass_time = 0;
            SetRefreshAnimVisable(false);
        }
    }

    /// <summary>Prepares the list for use: call once before adding entries.</summary>
    public void Init()
    {
        AwakeOnce();
        select_item_info = null;
        is_request = false;
        cur_page_index = 0;
        item?.SceneObject.SetActive(false);
        var pool = Transform.Find(pool_obj_str);
        if (pool is null)
        {
            var created = new SceneObject(pool_obj_str);
            created.Transform.SetParent(Transform, keepWorld: false);
            created.Transform.LocalScale = Vector3.One;
            created.Transform.LocalPosition = Vector3.Zero;
            pool = created.Transform;
        }
        pool_parent = pool;
        UpdateContentSize();
        ResetRefreshAnim();
        CheckMoreItemAnimVisable();
        if (scroll_cmp is not null)
        {
            // A fresh event: listeners added before Init (also a scroll registration) are dropped on purpose.
            scroll_cmp.OnValueChanged = new ListenerList<Vector2>();
            scroll_cmp.OnValueChanged.AddListener(_onScroll ??= OnScrollValueChanged);
        }
    }

    /// <summary>Appends one entry per id; a non-empty page answers the open request and refreshes.</summary>
    public void AddPageListItem(int[] ids)
    {
        foreach (int id in ids)
            item_list.Add(new ItemInfo(id));
        if (ids.Length == 0)
            return;
        is_request = false;
        cur_page_index++;
        SetRefreshAnimVisable(false);
        UpdateByChangeItemCount();
    }

    /// <exception cref="ArgumentOutOfRangeException">The index is not between 0 and the entry count.</exception>
    public void InsertItem(int index, int id, bool is_update)
    {
        if (index < 0 || index > item_list.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"An entry can be inserted at 0 to {item_list.Count}.");
        item_list.Insert(index, new ItemInfo(id));
        _boundRangeValid = false;
        if (is_update)
            UpdateByChangeItemCount();
    }

    /// <exception cref="ArgumentOutOfRangeException">The index is not one of an entry.</exception>
    public void RemoveItem(int index, bool is_update)
    {
        if (index < 0 || index >= item_list.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The list has {item_list.Count} entries; remove one of 0 to {item_list.Count - 1}.");
        var info = item_list[index];
        Unbind(info);
        item_list.RemoveAt(index);
        _boundRangeValid = false;
        if (is_update)
            UpdateByChangeItemCount();
    }

    /// <summary>Selects an entry as the scripts do (not a click); out-of-range indices are ignored.</summary>
    public void SelectItem(int index)
    {
        if (index < 0 || index >= item_list.Count)
            return;
        TrySelectListItem(item_list[index], false);
    }

    /// <summary>Scrolls so that the entry sits at the window's start edge; the scroll view brings an overshoot back.</summary>
    public void MoveViewToItem(int index)
    {
        if (index < 0 || index >= item_list.Count || content is null)
            return;
        var a = GetItemAnchoredPos(index);
        var position = content.AnchoredPosition;
        if (cur_slide_type == slide_type_hor)
            position.X = -a.X;
        else if (cur_slide_type == slide_type_ver)
            position.Y = -a.Y;
        content.AnchoredPosition = position;
        UpdateListItemVisible();
    }

    /// <summary>Unbinds every view and binds the visible ones again, reporting each anew.</summary>
    public void UpdateList()
    {
        UnbindAll();
        UpdateListItemVisible();
    }

    public void ClearList()
    {
        UnbindAll();
        item_list.Clear();
        select_item_info = null;
        cur_page_index = 0;
        UpdateByChangeItemCount();
    }

    public void SetOffsetCount(int count)
    {
        offset_count = count;
        ResetOffsetDist();
    }

    /// <summary>Called when the screen closes: reports nothing more and destroys every cloned view and the pool.</summary>
    public void DoDestroy()
    {
        onItemUpdate = null;
        onItemRequest = null;
        onItemSelect = null;
        if (item_list.Count > 0)
            ClearList();
        _pool?.DestroyAll();
        if (pool_parent is not null && EngineObject.IsLive(pool_parent.SceneObject))
            EngineObject.Destroy(pool_parent.SceneObject);
        pool_parent = null;
    }

    public void OnDrag(PointerEvent eventData)
    {
        bool towardEnd = cur_slide_type switch
        {
            slide_type_ver => eventData.Delta.Y > 0,
            slide_type_hor => eventData.Delta.X < 0,
            _ => false,
        };
        if (towardEnd)
            CheckSendItemRequest();
    }

    /// <summary>Ends the gesture: the next drag toward the end may ask for a page again.</summary>
    public void OnEndDrag(PointerEvent eventData) => is_request = false;

    private void AwakeOnce()
    {
        if (is_awake_ok)
            return;
        is_awake_ok = true;
        scroll_cmp = GetComponent<ScrollView>();
        if (scroll_cmp is not null)
        {
            scroll_cmp.Inertia = true;
            scroll_cmp.DecelerationRate = scroll_inertia_rate;
            ReadBaseData(scroll_cmp);
        }
        if (scroll_cmp is { Horizontal: true })
            cur_slide_type = slide_type_hor;
        else if (scroll_cmp is { Vertical: true })
            cur_slide_type = slide_type_ver;
        else
            Log.Error("UIDynamicList don't have slide type", this);
        ResetOffsetDist();
    }

    private void ReadBaseData(ScrollView scroll)
    {
        content = scroll.Content;
        view = scroll.ViewRect;
        if (content is null || content.ChildCount == 0)
            return;
        item = content.GetChild(0) as RectTransform;
        if (item is null)
            return;
        _pool = new ItemPool(item.SceneObject);
        item_size = item.SizeDelta;
        view_size = ((RectTransform)Transform).SizeDelta;
    }

    /// <summary>The range on the sliding axis inside which entries keep their views: n items before the start edge, n − 1 items and n gaps beyond the far edge.</summary>
    private void ResetOffsetDist()
    {
        int n = offset_count;
        float g = n * padding_space;
        if (cur_slide_type == slide_type_hor)
        {
            min_offset_dist = -(g + n * item_size.X);
            max_offset_dist = g + (n - 1) * item_size.X + view_size.X;
        }
        else if (cur_slide_type == slide_type_ver)
        {
            min_offset_dist = -(g + (n - 1) * item_size.Y + view_size.Y);
            max_offset_dist = g + n * item_size.Y;
        }
        _boundRangeValid = false;
    }

    /// <summary>Top-left of entry <paramref name="i"/> in the content (y grows upward); also used with −1 for an empty list.</summary>
    internal Vector2 GetItemAnchoredPos(int i) => cur_slide_type switch
    {
        slide_type_hor => new Vector2(padding_left + i * (padding_space + item_size.X), -padding_top),
        slide_type_ver => new Vector2(padding_left, -(padding_top + i * (padding_space + item_size.Y))),
        _ => new Vector2(padding_left, -padding_top),
    };

    private Vector2 GetItemViewPos(int i) => GetItemAnchoredPos(i) + (content?.AnchoredPosition ?? Vector2.Zero);

    private void OnScrollValueChanged(Vector2 position)
    {
        CheckMoreItemAnimVisable();
        UpdateListItemVisible();
    }

    /// <summary>After the number of entries changed: content size, more indicator, views, and the template's name.</summary>
    private void UpdateByChangeItemCount()
    {
        UpdateContentSize();
        CheckMoreItemAnimVisable();
        UpdateListItemVisible();
        if (item is not null)
            item.SceneObject.Name = "item_" + item_list.Count;
    }

    private void UpdateContentSize()
    {
        if (content is null)
            return;
        int count = item_list.Count;
        float gaps = count >= 2 ? padding_space * (count - 1) : 0;
        bool indicator = refresh_anim_rect is not null && refresh_anim_rect.SceneObject.ActiveSelf;
        if (cur_slide_type == slide_type_ver)
        {
            float height = gaps + padding_top + item_size.Y * count + (indicator ? refresh_anim_rect!.SizeDelta.Y : 0);
            content.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
        }
        else if (cur_slide_type == slide_type_hor)
        {
            float width = gaps + padding_left + item_size.X * count + (indicator ? refresh_anim_rect!.SizeDelta.X : 0);
            content.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        }
    }
}
