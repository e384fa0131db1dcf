using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>Runs its object's animator at <see cref="anim_speed_"/> for <see cref="runing_time_"/> seconds,
/// then switches the animator off. It runs once per creation.</summary>
public sealed class UIControlAnim : Behaviour
{
    public float runing_time_;
    public float anim_speed_ = 1f;
    internal Animator? _animator_;
    internal float _pass_time_;
    internal bool _is_anim_end_;

    protected override void Start()
    {
        _animator_ = SceneObject.GetComponent<Animator>();
        if (_animator_ == null)
        {
            Log.Error(SceneObject.Name + " don't have Animator component", this);
            Destroy(this);
            return;
        }
        _animator_.Enabled = true;
        _is_anim_end_ = false;
        _pass_time_ = 0f;
    }

    protected override void Update()
    {
        if (_is_anim_end_ || _animator_ == null)
            return;
        _animator_.Speed = anim_speed_;
        _pass_time_ += Time.DeltaTime;
        if (runing_time_ <= _pass_time_)
        {
            _animator_.Enabled = false;
            _is_anim_end_ = true;
        }
    }
}
