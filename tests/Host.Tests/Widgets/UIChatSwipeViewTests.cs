/*
 * Checks a chat window that reports a release past an end of its content and shows its scrollbar
 * only around a drag. Chat loads the scene, registers the update event and calls Init; the tests
 * then call the drag handlers directly and read queued events or the bar's state.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets;

/// <summary>
/// The event queue belongs to the shared GameEventMgr, so this class must not run beside others
/// that use it.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class UIChatSwipeViewTests : IDisposable
{
    private readonly HostEngine _engine = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();

    /// <summary>
    /// Empties the queue, so that events left by an earlier test are not taken for this one's.
    /// </summary>
    public UIChatSwipeViewTests() => _mgr.GetAllEvents();

    public void Dispose() => _engine.Dispose();

    /// <summary>A 400-high chat window over 1000 units of content, with a vertical scrollbar.</summary>
    private UIChatSwipeView Chat()
    {
        const string json = """
            {"objects": [{"name": "Chat", "rect": {"sizeDelta": [300, 400]}, "components": [
              {"type": "ScrollView", "Content": {"ref": "Chat/View/Content"}, "Horizontal": false, "VerticalScrollbar": {"ref": "Chat/Bar"}},
              {"type": "UIChatSwipeView", "hide_scroll_delay_": 0.05}],
             "children": [
               {"name": "View", "rect": {"sizeDelta": [300, 400]}, "children": [{"name": "Content", "rect": {"sizeDelta": [300, 1000]}}]},
               {"name": "Bar", "rect": {"sizeDelta": [10, 400]}, "components": [{"type": "Image"}, {"type": "Scrollbar"}]}]}]}
            """;
        var go = WidgetEvents.Load(json);
        _mgr.RegisterUIEvent(go, GameEventMgr.ET_UIChatViewUpdate);
        var chat = go.GetComponent<UIChatSwipeView>()!;
        chat.Init();
        return chat;
    }

    /// <summary>
    /// At -20 end 2 is reported and at -5 it is not, so a small offset is tolerated. At -620 both
    /// limits are passed and both ends are reported, 1 before 2.
    /// </summary>
    [Theory]
    [InlineData(-620f, "119(1) 119(2)")]
    [InlineData(-20f, "119(2)")]
    [InlineData(-5f, "")]
    [InlineData(300f, "")]
    public void AReleasePastAnEndReportsWhichEnd(float y, string events)
    {
        var chat = Chat();
        var content = (RectTransform)chat.content_!;
        chat.OnBeginDrag(new PointerEvent(0));
        // The content is placed by hand between the two handlers, because the release judges where
        // it stands at that moment.
        content.AnchoredPosition = new Vector2(0, y);
        chat.OnEndDrag(new PointerEvent(0));
        Assert.Equal(events, string.Join(" ", WidgetEvents.Drain()));
    }

    [Fact]
    public void TheScrollbarShowsWhileDraggingAndHidesAfterTheDelay()
    {
        var chat = Chat();
        var bar = chat.vertical_scroll_bar_!;
        var image = bar.GetComponent<Image>()!;
        chat.OnBeginDrag(new PointerEvent(0));
        Assert.Equal(Color.White, image.Color);
        Assert.True(bar.Interactable);

        chat.OnEndDrag(new PointerEvent(0));
        // One frame is shorter than the 0.05 s delay, so the bar is still opaque; the ten frames
        // below outlast it.
        _engine.Context.RunFrame();
        Assert.Equal(1, image.Color.A);
        for (int i = 0; i < 10; i++)
            _engine.Context.RunFrame();
        Assert.Equal(0, image.Color.A);
        Assert.False(bar.Interactable);
        // The timer returns to zero, ready for the next drag.
        Assert.Equal(0, chat.hide_scroll_timer_);
    }
}
