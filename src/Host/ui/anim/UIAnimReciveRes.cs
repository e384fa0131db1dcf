using System.Numerics;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// The collect-the-reward effect: spawns <see cref="init_sprite_num_"/> copies of the child "Temp" showing
/// <see cref="init_ui_sprite_"/> at random spots within <see cref="init_rect_"/> of its origin, over
/// <see cref="init_sprite_time_"/> seconds, and flies each, after <see cref="start_move_time_"/> seconds, to
/// <see cref="target_pos_"/> along the two curves. A sprite is gone once both curves have passed 0.97.
/// Every activation plays the effect again; deactivation clears it.
/// </summary>
[CustomLuaClass]
public sealed class UIAnimReciveRes : BaseUIAnimEffect
{
    /// <summary>One flying sprite.</summary>
    public sealed class ParticleSprite(RectTransform obj, Vector3 startPos, float startMoveTime)
    {
        public RectTransform obj_ = obj;
        public Vector3 start_pos_ = startPos;
        public float start_move_time_ = startMoveTime;

        public void SetPosition(float x, float y, float z) => obj_.AnchoredPosition = new Vector2(x, y);
    }

    private const float Arrived = 0.97f;

    public Curve x_curve_ = new();
    public Curve y_curve_ = new();
    public float init_sprite_time_;
    public float start_move_time_;
    public float move_time_;
    public int init_sprite_num_;
    public Sprite? init_ui_sprite_;
    public Vector3 target_pos_;
    public Vector2 init_rect_;
    internal List<ParticleSprite>? _cur_particle_list_;
    internal float _start_show_time_;
    internal SceneObject? _templet_;
    internal int _cur_create_count_;
    internal bool _is_finish_create_;
    internal float _start_init_time_ = -1f;
    internal Vector3 _m_pos;
    internal Vector3 _actual_target_pos_;

    /// <summary>Aims the sprites at <paramref name="target"/>, given in the space of this component's parent:
    /// they fly in this component's own space, so the target is kept relative to where it stands now.</summary>
    public void Init(Vector3 target)
    {
        _m_pos = (Transform as RectTransform)?.AnchoredPosition3D ?? Transform.LocalPosition;
        _actual_target_pos_ = target - _m_pos;
    }

    /// <summary>Starts the effect from the beginning (the activation handler).</summary>
    [DoNotToLua]
    public void Play()
    {
        _cur_particle_list_ ??= new List<ParticleSprite>();
        _templet_ = Transform.Find("Temp")?.SceneObject
            ?? throw new InvalidOperationException($"UIAnimReciveRes on '{SceneObject.Name}' needs a child named \"Temp\" holding the sprite to copy.");
        Init(target_pos_);
        ResetProgress();
    }

    /// <summary>Advances the effect by one frame (the per-frame handler).</summary>
    [DoNotToLua]
    public void Step()
    {
        _start_show_time_ += deltaTime;
        SpawnDue();
        var alive = _cur_particle_list_;
        if (alive == null)
            return;
        if (_is_finish_create_ && alive.Count == 0)
        {
            StopEditorRun();
            return;
        }
        for (int i = alive.Count - 1; i >= 0; i--)
        {
            var sprite = alive[i];
            float d = _start_show_time_ - sprite.start_move_time_;
            if (d <= 0f)
                continue;
            float a = x_curve_.Evaluate(d / move_time_);
            float b = y_curve_.Evaluate(d / move_time_);
            sprite.SetPosition(
                MathUtil.Lerp(sprite.start_pos_.X, _actual_target_pos_.X, a),
                MathUtil.Lerp(sprite.start_pos_.Y, _actual_target_pos_.Y, b),
                0f);
            if (a > Arrived && b > Arrived)
            {
                DestroyGo(sprite.obj_.SceneObject);
                alive.RemoveAt(i);
            }
        }
    }

    /// <summary>Clears every sprite and returns to the initial state (the deactivation handler).</summary>
    [DoNotToLua]
    public void Stop()
    {
        if (_cur_particle_list_ != null)
        {
            for (int i = _cur_particle_list_.Count - 1; i >= 0; i--)
                DestroyGo(_cur_particle_list_[i].obj_.SceneObject);
            _cur_particle_list_.Clear();
        }
        is_running_ = false;
        ResetProgress();
    }

    protected override void OnEnable() => Play();

    protected override void Update() => Step();

    protected override void OnDisable() => Stop();

    private void ResetProgress()
    {
        _start_show_time_ = 0f;
        _cur_create_count_ = 0;
        _is_finish_create_ = false;
        _start_init_time_ = -1f;
    }

    private void SpawnDue()
    {
        if (_start_init_time_ == -1f)
            _start_init_time_ = _start_show_time_;
        if (_is_finish_create_ || _templet_ == null)
            return;
        if (_cur_create_count_ >= init_sprite_num_)
        {
            _is_finish_create_ = true;
            return;
        }
        int due = init_sprite_num_;
        if (init_sprite_time_ > 0f)
            due = Math.Min(init_sprite_num_, (int)((_start_show_time_ - _start_init_time_) / init_sprite_time_ * init_sprite_num_));
        while (_cur_create_count_ < due)
        {
            _cur_create_count_++;
            Spawn(_templet_);
        }
    }

    private void Spawn(SceneObject template)
    {
        var image = CreateObj<Image>(template)
            ?? throw new InvalidOperationException($"The child \"Temp\" of '{SceneObject.Name}' needs an image to show the sprite.");
        image.Sprite = init_ui_sprite_;
        var copy = image.SceneObject;
        copy.SetActive(true);
        // x is drawn before y, so a seeded run places the sprites the same way every time.
        float x = EngineRandom.Range(-init_rect_.X, init_rect_.X);
        float y = EngineRandom.Range(-init_rect_.Y, init_rect_.Y);
        var rect = (RectTransform)copy.Transform;
        rect.AnchoredPosition = new Vector2(x, y);
        _cur_particle_list_!.Add(new ParticleSprite(rect, new Vector3(x, y, 0f), _start_show_time_ + start_move_time_));
    }
}
