using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host.Events;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// A toast: its child "Content" rises, scales and fades along curves for <see cref="total_time"/>
/// seconds, stepped in the fixed update; newer toasts push it up with <see cref="SetTargetOffset"/>.
/// The end is reported through the object's <see cref="CustomEventTrigger"/> with an empty event
/// name; the toast stays where it ended until the scripts take it away.
/// </summary>
[CustomLuaClass]
public sealed class TipMsgItem : Behaviour
{
    public float total_time;
    public Curve? speed;
    public Curve? scale;
    public Curve? alpha;

    internal CanvasGroup? canvas_group;
    internal float cur_time;
    internal bool is_begin;
    internal Vector3 start_scale;
    internal CustomEventTrigger? eventTrigger;
    internal RectTransform? rect_comp;
    internal RectTransform? content;
    internal float move_speed;
    internal float cur_offset;
    internal float target_offset;

    /// <summary>Starts the toast; <paramref name="push_speed"/> is how fast it slides up when pushed.</summary>
    public void Show(float push_speed)
    {
        eventTrigger = SceneObject.GetComponent<CustomEventTrigger>();
        canvas_group = SceneObject.GetComponent<CanvasGroup>();
        if (canvas_group == null)
        {
            canvas_group = SceneObject.AddComponent<CanvasGroup>();
            canvas_group.BlocksRaycasts = false;
            canvas_group.Interactable = false;
        }
        canvas_group.Alpha = 0f;
        rect_comp = SceneObject.GetComponent<RectTransform>();
        content = Transform.Find("Content") as RectTransform
            ?? throw new InvalidOperationException($"TipMsgItem '{SceneObject.Name}' needs a child \"Content\" with a rectangle.");
        content.AnchoredPosition = Vector2.Zero;
        start_scale = Transform.LocalScale;
        cur_time = 0f;
        cur_offset = 0f;
        target_offset = 0f;
        is_begin = true;
        move_speed = push_speed;
    }

    /// <summary>Pushes the toast up by a further <paramref name="offset"/>.</summary>
    public void SetTargetOffset(float offset) => target_offset += offset;

    protected override void FixedUpdate()
    {
        if (!is_begin || rect_comp == null || content == null || canvas_group == null)
            return;
        float dt = Time.FixedDeltaTime;
        if (cur_offset < target_offset)
        {
            cur_offset += move_speed * dt;
            rect_comp.AnchoredPosition3D = new Vector3(0f, MathF.Min(target_offset, cur_offset), 0f);
        }
        float t = UIHudText.NormalisedTime(cur_time, total_time);
        var at = content.AnchoredPosition;
        content.AnchoredPosition = new Vector2(at.X, at.Y + UIHudText.Sample(speed, t));
        Transform.LocalScale = start_scale * UIHudText.Sample(scale, t);
        canvas_group.Alpha = UIHudText.Sample(alpha, t);
        cur_time += dt;
        if (cur_time >= total_time)
        {
            is_begin = false;
            (eventTrigger ?? throw new InvalidOperationException($"TipMsgItem '{SceneObject.Name}' needs a CustomEventTrigger on its object."))
                .TriggerEvent("");
        }
    }
}
