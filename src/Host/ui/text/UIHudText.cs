using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host.Events;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// A floating text (damage numbers and the like) over a world position: it rises, scales and fades
/// along its curves for <see cref="total_time_"/> seconds, then hides its object and reports the end
/// through the object's <see cref="CustomEventTrigger"/> with an empty event name.
/// </summary>
[CustomLuaClass]
public sealed class UIHudText : Behaviour
{
    public float total_time_;
    public Curve? speed_;
    public Curve? scale_;
    public Curve? alpha_;
    public float time_scale_ = 1f;

    internal float cur_time_;
    internal bool is_begin_;
    internal Vector3 total_offset_;
    internal Vector3 ui_offset_;
    internal Vector3 start_pos_;
    internal Vector3 start_scale_;
    internal Camera? ui_camera_;
    internal CanvasGroup? canvas_group_;
    internal CustomEventTrigger? event_trigger_;
    internal RectTransform? rect_;

    /// <summary>Starts the text at the world point (x, y, z), shifted locally by (ox, oy).</summary>
    public void ShowHud(float x, float y, float z, float ox, float oy)
    {
        rect_ = SceneObject.GetComponent<RectTransform>();
        ui_camera_ = UiCameraLookup.Find();
        canvas_group_ = SceneObject.GetComponent<CanvasGroup>();
        event_trigger_ = SceneObject.GetComponent<CustomEventTrigger>();
        total_offset_ = Vector3.Zero;
        ui_offset_ = new Vector3(ox, oy, 0f);
        start_pos_ = new Vector3(x, y, z);
        start_scale_ = Transform.LocalScale;
        if (!IsVisible(start_pos_))
        {
            End();
            return;
        }
        Place(start_pos_);
        Transform.LocalScale = start_scale_ * Sample(scale_, 0f);
        Require(canvas_group_).Alpha = Sample(alpha_, 0f);
        cur_time_ = 0f;
        is_begin_ = true;
    }

    protected override void Update()
    {
        if (!is_begin_)
            return;
        float step = Time.DeltaTime * time_scale_;
        float t = NormalisedTime(cur_time_, total_time_);
        total_offset_.Y += Sample(speed_, t) * step;
        if (IsVisible(start_pos_) && cur_time_ <= total_time_)
        {
            Place(start_pos_ + total_offset_);
            Transform.LocalScale = start_scale_ * Sample(scale_, t);
            Require(canvas_group_).Alpha = Sample(alpha_, t);
            cur_time_ += step;
        }
        else
        {
            End();
            is_begin_ = false;
        }
    }

    /// <summary>
    /// Time over lifetime; a text with no lifetime is at its end rather than at 0 ÷ 0, which would
    /// place, scale and fade it with NaN.
    /// </summary>
    internal static float NormalisedTime(float current, float total) => total > 0f ? current / total : 1f;

    internal static float Sample(Curve? curve, float t) => curve?.Evaluate(t) ?? 0f;

    bool IsVisible(Vector3 world)
    {
        if (ui_camera_ is not { IsAlive: true } camera)
            throw new InvalidOperationException($"UIHudText '{SceneObject.Name}' needs a camera on '{UiCameraLookup.Path}'.");
        var v = camera.WorldToViewportPoint(world);
        return v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f && v.Z >= 0f;
    }

    void Place(Vector3 world)
    {
        Transform.Position = world;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X + ui_offset_.X, local.Y + ui_offset_.Y, 0f);
    }

    void End()
    {
        SceneObject.SetActive(false);
        Require(event_trigger_).TriggerEvent("");
    }

    T Require<T>(T? part) where T : Component =>
        part ?? throw new InvalidOperationException($"UIHudText '{SceneObject.Name}' needs a {typeof(T).Name} on its object.");
}
