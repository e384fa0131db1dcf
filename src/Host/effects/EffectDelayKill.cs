using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Ends an effect once per play: optionally fades its colour's alpha out over the animation time, then hides
/// it, restores its colour and optionally destroys the object. <see cref="Reset"/> readies a pooled object
/// for reuse with the visibility and colour it had before the run.
/// </summary>
public sealed class EffectDelayKill : EffectMaterialAnimBase
{
    public bool fade_;
    public string param_name_ = "_Color";
    public bool change_ui_color_ = true;
    Renderer? renderer_;
    Graphic? graphic_;
    internal bool is_org_enable_ = true;
    internal Color org_color_ = Color.White;
    internal bool is_killing_;
    public bool destroy_go_;

    public EffectDelayKill() => ForceRunOnce();

    protected override void OnCreate()
    {
        ForceRunOnce();
        renderer_ = SceneObject.GetComponent<Renderer>();
        graphic_ = SceneObject.GetComponent<Graphic>();
    }

    public override void Play()
    {
        // Recorded before the first application, and only outside a run: a replay during a fade would
        // otherwise keep the faded colour as the one to restore.
        if (!is_killing_)
        {
            is_org_enable_ = _GetEnable();
            org_color_ = _GetColor();
        }
        base.Play();
        is_killing_ = true;
    }

    public void Reset()
    {
        if (!is_killing_)
            return;
        Stop();
        _SetEnable(is_org_enable_);
        _SetColor(org_color_);
        is_killing_ = false;
    }

    public override void SetAnim(float time, float process)
    {
        if (process >= 1f || time >= time_)
        {
            _SetEnable(false);
            _SetColor(org_color_);
            if (destroy_go_)
                Destroy(SceneObject);
        }
        else if (fade_)
        {
            var c = org_color_;
            c.A *= 1f - Math.Max(process, 0f);
            _SetColor(c);
        }
    }

    void ForceRunOnce()
    {
        is_loop_ = false;
        auto_play_ = false;
        material_id_ = -1;
    }

    bool _GetEnable() => renderer_ != null ? renderer_.Enabled : graphic_ == null || graphic_.Enabled;

    void _SetEnable(bool on)
    {
        if (renderer_ != null)
            renderer_.Enabled = on;
        if (graphic_ != null)
            graphic_.Enabled = on;
    }

    Color _GetColor()
    {
        if (!change_ui_color_)
        {
            var mats = GetMats();
            return mats.Length > 0 ? mats[0].GetColor(param_name_) : Color.White;
        }
        return graphic_ != null ? graphic_.Color : Color.White;
    }

    void _SetColor(Color c)
    {
        if (!change_ui_color_)
        {
            foreach (var m in GetMats())
                m.SetColor(param_name_, c);
        }
        else if (graphic_ != null)
            graphic_.Color = c;
    }
}
