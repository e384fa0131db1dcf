using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// Companion of a chat window's scroll view: reports a release that pulled the content past its ends
/// (1 past the far end, 2 past the near end), and shows the vertical scrollbar while dragging, hiding it
/// a while after the release.
/// </summary>
[CustomLuaClass]
public sealed class UIChatSwipeView : Behaviour, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    public delegate void UpdateChatDelegate(int type);

    /// <summary>How far past an end, in units, a release must pull to count.</summary>
    private const float PULL_MARGIN = 10;

    public UpdateChatDelegate? UpdateChat { internal get; set; }

    public float hide_scroll_delay_ = 1;
    internal Transform? content_;
    internal Scrollbar? vertical_scroll_bar_;
    internal float hide_scroll_timer_;

    public void Init()
    {
        content_ = Transform.Find("View/Content");
        vertical_scroll_bar_ = GetComponent<ScrollView>()?.VerticalScrollbar;
    }

    public void OnBeginDrag(PointerEvent eventData)
    {
        hide_scroll_timer_ = 0;
        ShowScrollbar(true);
    }

    public void OnDrag(PointerEvent eventData)
    {
    }

    public void OnEndDrag(PointerEvent eventData)
    {
        hide_scroll_timer_ = hide_scroll_delay_;
        if (content_ is not RectTransform content)
            return;
        float a = content.AnchoredPosition.Y;
        float contentHeight = content.Rect.Height;
        float viewHeight = ((RectTransform)Transform).Rect.Height;
        if (contentHeight > viewHeight && a < -(contentHeight - viewHeight) - PULL_MARGIN)
            UpdateChat?.Invoke(1);
        if (a < -PULL_MARGIN)
            UpdateChat?.Invoke(2);
    }

    protected override void Update()
    {
        if (hide_scroll_timer_ <= 0)
            return;
        hide_scroll_timer_ -= Time.DeltaTime;
        if (hide_scroll_timer_ > 0)
            return;
        hide_scroll_timer_ = 0;
        ShowScrollbar(false);
    }

    private void ShowScrollbar(bool shown)
    {
        if (vertical_scroll_bar_ is not { } bar)
            return;
        if (bar.GetComponent<Image>() is { } image)
            image.Color = shown ? Color.White : new Color(1, 1, 1, 0);
        bar.Interactable = shown;
    }
}
