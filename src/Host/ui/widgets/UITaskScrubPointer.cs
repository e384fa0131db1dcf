using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Scratches the <see cref="UITaskScrub"/> beside it wherever the pointer presses or drags over the
/// object, and readies the card on its first frame; a scratch card needs something to feed it touches.
/// </summary>
public sealed class UITaskScrubPointer : Behaviour, IPointerDownReceiver, IDragReceiver
{
    UITaskScrub? scrub_;

    protected override void Start()
    {
        scrub_ = SceneObject.GetComponent<UITaskScrub>();
        scrub_?.Init();
    }

    public void OnPointerDown(PointerEvent e) => scrub_?.UpdateMaskPic(e.Position);

    public void OnDrag(PointerEvent e) => scrub_?.UpdateMaskPic(e.Position);
}
