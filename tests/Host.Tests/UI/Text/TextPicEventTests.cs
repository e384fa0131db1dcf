/*
 * Follows a rich text label's events from registration with the process-wide event manager to the
 * queue that scripts read. Registering hooks the label's callbacks, a frame or a click fills the
 * queue, and GetAllEvents returns what has gathered and empties it. Unregistering must remove the
 * hooks again.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.UI.Text;

/// <summary>
/// The event manager is a single shared instance, so these tests share a collection with others
/// that touch process-wide state and do not run in parallel with them.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TextPicEventTests : IDisposable
{
    private readonly TextScene _scene = new();
    private readonly GameEventMgr _mgr = GameEventMgr.GetInstance();

    /// <summary>
    /// Empties the queue of events left by earlier tests, which would otherwise be counted here.
    /// </summary>
    public TextPicEventTests() => _mgr.GetAllEvents();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Registered_text_pictures_queue_positions_known_once_per_text_and_clicked_link_keys_until_unregistered()
    {
        var pic = _scene.Label<TextPic>(new Vector2(200, 40));
        var go = pic.SceneObject;
        _mgr.RegisterUIEvent(go, GameEventMgr.ET_UITextPicPopulateMesh);
        _mgr.RegisterUIEvent(go, GameEventMgr.ET_UITextPicOnClickHref);

        pic.SetTextPicValue("<quad id=1 size=10/> <a href=faq>help</a>");
        _scene.Frame();
        // Recolouring rebuilds the mesh but must not queue the positions a second time for the
        // same text.
        pic.Color = new Color(0, 1, 0, 1);
        _scene.Frame();
        // The picture is 10 wide and the blank 5, so the link spans x 15 to 35 and this point lies
        // on its first glyph.
        pic.OnPointerClick(new PointerEvent(0) { Position = new Vector2(17, 35) });

        var events = _mgr.GetAllEvents();
        Assert.Equal([GameEventMgr.ET_UITextPicPopulateMesh, GameEventMgr.ET_UITextPicOnClickHref], events.Select(e => e.event_type_));
        Assert.All(events, e => Assert.Equal(go.InstanceId, e.event_tag_));
        Assert.Equal(0, events[0].ParamCount);
        Assert.Equal(["faq"], events[1].params_!);

        _mgr.UnRegisterUIEvent(go, GameEventMgr.ET_UITextPicPopulateMesh);
        _mgr.UnRegisterUIEvent(go, GameEventMgr.ET_UITextPicOnClickHref);
        pic.SetTextPicValue("<quad id=2 size=10/> <a href=faq>help</a>");
        _scene.Frame();
        pic.OnPointerClick(new PointerEvent(0) { Position = new Vector2(17, 35) });

        Assert.Null(pic.PopulateMeshCallBack);
        Assert.Null(pic.ClickHrefCallBack);
        Assert.Empty(_mgr.GetAllEvents());
    }
}
