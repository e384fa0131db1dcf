using System.Globalization;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// The cooldown dial of a skill button, drawn with radial-fill images. In charged mode
/// (<see cref="is_spell"/>) the skill stores charges that recharge one at a time, with a short combo
/// lock after each use; in plain mode one cooldown counts down (or, with <see cref="is_add"/>, fills up).
/// Children: "CD" (main fill), and in charged mode "Mask", "Num", "Num/Text" and "Num/CD".
/// </summary>
[CustomLuaClass]
public sealed class UISpellCooldown : Behaviour
{
    internal SceneObject? mask_;
    internal SceneObject? num_;
    internal Image? cd_img_;
    internal Image? small_cd_img_;
    internal TextLabel? num_text_;
    internal bool is_init_;
    internal bool is_start_cd;
    internal float max_count_;
    internal float cur_count_;
    internal float cd_;
    internal float cur_cd_;
    internal float combo_cd_;
    public bool is_spell = true;
    public bool is_add;

    protected override void OnCreate() => Init();

    /// <summary>Charged mode: charges (maximum and available), the recharge (full and remaining) and the combo lock, in seconds.</summary>
    public void SetCooldown(float max_count, float cur_count, float cd, float cur_cd, float combo_cd)
    {
        Init();
        max_count_ = max_count;
        cur_count_ = cur_count;
        cd_ = cd;
        cur_cd_ = cur_cd;
        combo_cd_ = combo_cd;
        is_start_cd = true;
        Redraw();
    }

    /// <summary>Plain mode: a cooldown of <paramref name="cd"/> seconds with <paramref name="cur_cd"/> of it left.</summary>
    public void SetCooldown(float cd, float cur_cd)
    {
        Init();
        cd_ = cd;
        cur_cd_ = is_add ? cd - cur_cd : cur_cd;
        is_start_cd = true;
        Redraw();
    }

    void Init()
    {
        if (is_init_)
            return;
        is_init_ = true;
        if (is_spell)
        {
            mask_ = Transform.Find("Mask")?.SceneObject;
            num_ = Transform.Find("Num")?.SceneObject;
            num_text_ = Transform.Find("Num/Text")?.SceneObject.GetComponent<TextLabel>();
            small_cd_img_ = Transform.Find("Num/CD")?.SceneObject.GetComponent<Image>();
        }
        cd_img_ = Transform.Find("CD")?.SceneObject.GetComponent<Image>();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (is_spell)
        {
            if (cur_count_ >= max_count_ && combo_cd_ <= 0f)
                return;
            if (cur_cd_ > 0f)
            {
                cur_cd_ -= dt;
                if (cur_cd_ <= 0f)
                {
                    cur_count_ += 1f;
                    if (cur_count_ == max_count_)
                        cur_cd_ = 0f;
                }
            }
            if (combo_cd_ > 0f)
                combo_cd_ = MathF.Max(0f, combo_cd_ - dt);
            Redraw();
            return;
        }
        if (!is_start_cd)
            return;
        if (is_add)
        {
            if (cur_cd_ < cd_)
                cur_cd_ += dt;
            if (cur_cd_ >= cd_)
            {
                cur_cd_ = cd_;
                is_start_cd = false;
            }
        }
        else
        {
            if (cur_cd_ > 0f)
                cur_cd_ -= dt;
            if (cur_cd_ <= 0f)
            {
                cur_cd_ = 0f;
                is_start_cd = false;
            }
        }
        Redraw();
    }

    /// <summary>The main dial: the share of the cooldown left, shown only while no charge is available.</summary>
    internal float MainFill => cur_cd_ > 0f && cur_count_ == 0f ? Ratio(cur_cd_, cd_) : 0f;

    /// <summary>The small dial: the recharge in progress while charges remain.</summary>
    internal float SmallFill => cur_cd_ > 0f && cur_count_ > 0f ? Ratio(cur_cd_, cd_) : 0f;

    // A cooldown of no length shows an empty dial rather than NaN.
    static float Ratio(float part, float whole) => whole > 0f ? part / whole : 0f;

    void Redraw()
    {
        if (is_spell)
        {
            num_?.SetActive(max_count_ > 1f);
            if (num_text_ != null)
                num_text_.Text = cur_count_.ToString(CultureInfo.InvariantCulture);
            mask_?.SetActive(combo_cd_ != 0f);
            if (small_cd_img_ != null)
                small_cd_img_.FillAmount = SmallFill;
        }
        if (cd_img_ != null)
            cd_img_.FillAmount = MainFill;
    }
}
