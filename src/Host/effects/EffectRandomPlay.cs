using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// At random intervals of <see cref="min_time"/> to <see cref="max_time"/> seconds switches on one random child
/// for <see cref="EffectAnimBase.time_"/> / <see cref="EffectAnimBase.speed_"/> seconds of game time (fireworks,
/// sparkles). Its own clock replaces the base playhead, which stays at its start.
/// </summary>
public sealed class EffectRandomPlay : EffectAnimBase
{
    public float min_time = 1f;
    public float max_time = 2f;
    internal float cur_time;
    internal float total_time;
    internal readonly Dictionary<SceneObject, float> actived_objs_ = [];
    readonly List<SceneObject> remove_list = [];

    public override void Play()
    {
        base.Play();
        _OnLoop(false);
    }

    protected override void Update()
    {
        if (is_play_)
            Advance(Time.DeltaTime * speed_);
        if (actived_objs_.Count > 0)
            SwitchOffDue(Time.ScaledTime);
    }

    void Advance(float dt)
    {
        if (Math.Max(min_time, max_time) <= 0f)
        {
            // Intervals of no length would switch children on forever within one frame.
            Log.Warning($"EffectRandomPlay: '{SceneObject.Name}' has the interval {min_time} to {max_time} s; an interval must be longer than 0, so it plays nothing more.", SceneObject);
            Stop();
            return;
        }
        while (dt > 0f)
        {
            if (cur_time + dt < total_time)
            {
                cur_time += dt;
                return;
            }
            float rest = total_time - cur_time;
            _OnLoop(true);
            dt -= rest;
            if (!is_loop_)
            {
                Stop();
                return;
            }
        }
    }

    void _OnLoop(bool switchOn)
    {
        cur_time = 0f;
        total_time = EngineRandom.Range(min_time, max_time);
        int count = Transform.ChildCount;
        if (!switchOn || count == 0)
            return;
        var child = Transform.GetChild(EngineRandom.Range(0, count)).SceneObject;
        child.SetActive(true);
        actived_objs_[child] = Time.ScaledTime + time_ / speed_;
    }

    void SwitchOffDue(float now)
    {
        foreach (var (child, offAt) in actived_objs_)
        {
            if (offAt <= now)
                remove_list.Add(child);
        }
        foreach (var child in remove_list)
        {
            if (child.IsAlive)
                child.SetActive(false);
            actived_objs_.Remove(child);
        }
        remove_list.Clear();
    }
}
