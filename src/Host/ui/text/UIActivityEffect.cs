using System.Numerics;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// The completion animation of a list entry: the reminder badge "RemindFinish" shrinks onto the
/// entry's "Content", the content dims, slides down into the "Content" of the sibling entry named
/// at start while this entry's row collapses, and the target's content springs back to full size.
/// The badge and the slide advance per frame, the scale phases per second. The effect plays once
/// and then calls <see cref="OnActivityEffectFinish"/> with this object's name.
/// </summary>
[CustomLuaClass]
public sealed class UIActivityEffect : Behaviour
{
    public delegate void ActivityEffectFinishDelegate(string name);

    [DoNotToLua] public float btn_scale_value_ = 2.3f;
    [DoNotToLua] public float reduce_speed_ = 5;
    [DoNotToLua] public float moveY_speed_ = 0.15f;
    [DoNotToLua] public float item_scale_total_time_ = 0.4f;
    internal bool start_effect_;
    internal bool btn_effect_ = true;
    internal bool item_scale_effect_ = true;
    internal bool item_moveY_effect_ = true;
    internal bool item_recover_scale_effect_ = true;
    internal bool only_btn_scale_;
    internal float btn_scale_limite_ = 1;
    internal float item_scale_limite_ = 0.85f;
    internal float item_scale_time_;
    internal Transform? target_;
    internal Transform? item_content;
    internal Transform? target_content;

    public ActivityEffectFinishDelegate? OnActivityEffectFinish { internal get; set; }

    /// <summary>
    /// Starts the effect toward the sibling named <paramref name="name"/> (an empty name keeps the
    /// earlier target), or only the badge animation when <paramref name="only_btn_scale"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">No sibling has that name.</exception>
    public void InitActivtyEffect(string name, bool only_btn_scale)
    {
        if (!string.IsNullOrEmpty(name))
        {
            target_ = Transform.Parent?.Find(name)
                ?? throw new InvalidOperationException(string.Format("can't find gameObject {0} in {1}", name, SceneObject.Name));
            target_content = target_.Find("Content");
        }
        start_effect_ = true;
        item_scale_time_ = item_scale_total_time_;
        item_content = Transform.Find("Content");
        only_btn_scale_ = only_btn_scale;
    }

    protected override void Update()
    {
        if (!start_effect_)
            return;
        if (btn_effect_)
        {
            ShrinkBadge();
            return;
        }
        if (only_btn_scale_)
            return;
        if (item_scale_effect_)
            Dim();
        if (item_moveY_effect_)
            Slide();
        if (!item_scale_effect_ && !item_moveY_effect_ && item_recover_scale_effect_)
            SpringBack();
    }

    void ShrinkBadge()
    {
        btn_scale_value_ -= 0.1f;
        item_content!.Find("RemindFinish")!.LocalScale = new Vector3(btn_scale_value_);
        if (btn_scale_value_ > btn_scale_limite_)
            return;
        btn_effect_ = false;
        if (only_btn_scale_)
            Finish();
    }

    void Dim()
    {
        float s = ItemScale(whenInstant: item_scale_limite_);
        item_content!.LocalScale = new Vector3(s);
        if (s == item_scale_limite_)
        {
            item_scale_effect_ = false;
            item_scale_time_ = item_scale_total_time_;
        }
        item_scale_time_ -= Time.DeltaTime;
    }

    void Slide()
    {
        var content = item_content!;
        var target = target_content!;
        var rect = RectTransform;
        float y = content.Position.Y;
        if (target.Position.Y < y - moveY_speed_)
        {
            var p = content.Position;
            content.Position = new Vector3(p.X, y - moveY_speed_, p.Z);
            if (rect is not null)
                rect.SizeDelta = new Vector2(rect.SizeDelta.X, MathF.Max(0, rect.SizeDelta.Y - reduce_speed_));
            return;
        }
        if (rect is not null)
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, 0);
        content.Position = target.Position;
        content.SceneObject.SetActive(false);
        target.SceneObject.SetActive(true);
        item_moveY_effect_ = false;
    }

    void SpringBack()
    {
        float s = ItemScale(whenInstant: 1);
        target_content!.LocalScale = new Vector3(s);
        if (s == 1)
        {
            start_effect_ = false;
            item_recover_scale_effect_ = false;
            Finish();
        }
        item_scale_time_ -= Time.DeltaTime;
    }

    /// <summary>
    /// The content's scale for the time left, from the dimmed scale down to 1. A scale time of 0 has
    /// no way through, so the phase is already over: <paramref name="whenInstant"/> is its end scale.
    /// </summary>
    float ItemScale(float whenInstant) =>
        item_scale_total_time_ > 0
            ? float.Lerp(1, item_scale_limite_, Math.Clamp(item_scale_time_ / item_scale_total_time_, 0, 1))
            : whenInstant;

    RectTransform? RectTransform => SceneObject.RectTransform;

    void Finish() => OnActivityEffectFinish?.Invoke(SceneObject.Name);
}
