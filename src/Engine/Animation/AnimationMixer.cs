namespace Moonhost.Engine;

/// <summary>
/// The channels one animating component drives, shared by every clip it plays so that cross-fades blend
/// the same property. Each frame: <see cref="BeginFrame"/>, then per layer <see cref="BeginLayer"/>, the
/// samples of its states, <see cref="EndLayer"/>; then <see cref="Apply"/> writes each touched property once.
/// </summary>
internal sealed class AnimationMixer(Component owner)
{
    readonly Dictionary<(string Path, string Type, string Property), AnimationChannel?> _channels = [];
    readonly Dictionary<AnimationClip, ClipChannels> _clips = [];
    readonly List<AnimationChannel> _layerTouched = [];
    readonly List<AnimationChannel> _frameTouched = [];
    int _frame, _layer;

    /// <summary>The channels of a clip's curves on this component's object, resolved once per clip version.</summary>
    public ClipChannels Bind(AnimationClip clip)
    {
        if (_clips.TryGetValue(clip, out var bound) && bound.Version == clip.Version) return bound;
        var curves = clip.Curves;
        var channels = new AnimationChannel?[curves.Count];
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            var key = (c.Path, c.Type, c.Property);
            if (!_channels.TryGetValue(key, out var channel))
            {
                channel = AnimationTargets.Resolve(owner.SceneObject, c, out var problem);
                if (channel is null)
                    Log.Warning($"The clip '{clip.Name}' animates '{c.Path}' {c.Type}.{c.Property}, which '{owner.SceneObject.Name}' cannot: {problem}.", owner);
                _channels[key] = channel;
            }
            channels[i] = channel;
        }
        bound = new ClipChannels(clip, channels, clip.Version);
        _clips[clip] = bound;
        return bound;
    }

    /// <summary>Forgets every resolved channel (the hierarchy under the object changed).</summary>
    public void Rebind()
    {
        _channels.Clear();
        _clips.Clear();
    }

    public void BeginFrame()
    {
        _frame++;
        _frameTouched.Clear();
    }

    public void BeginLayer()
    {
        _layer++;
        _layerTouched.Clear();
    }

    /// <summary>Adds the clip's values at clip time <paramref name="localTime"/> with <paramref name="weight"/>.</summary>
    public void Sample(ClipChannels clip, float localTime, float weight, bool additive = false)
    {
        if (weight <= 0f) return;
        var curves = clip.Clip.Curves;
        var channels = clip.Channels;
        for (int i = 0; i < channels.Length; i++)
        {
            var channel = channels[i];
            // A destroyed child or component is skipped; the rest of the clip plays on.
            if (channel is null || !channel.Target.IsAlive) continue;
            Touch(channel);
            var binding = curves[i];
            if (channel is FloatChannel f)
            {
                float value = binding.Curve?.Evaluate(localTime) ?? 0f;
                if (additive) f.AddAdditive(value - (binding.Curve?.Evaluate(0f) ?? 0f), weight);
                else f.Add(value, weight);
            }
            else if (binding.IsObjectCurve) ((ObjectChannel)channel).Add(binding.ObjectAt(localTime), weight);
        }
    }

    void Touch(AnimationChannel channel)
    {
        if (channel.LayerStamp == _layer) return;
        channel.LayerStamp = _layer;
        if (channel is FloatChannel f) f.ResetLayer();
        else ((ObjectChannel)channel).ResetLayer();
        _layerTouched.Add(channel);
        if (channel.FrameStamp == _frame) return;
        channel.FrameStamp = _frame;
        channel.BeginFrame();
        _frameTouched.Add(channel);
    }

    public void EndLayer(float layerWeight)
    {
        foreach (var channel in _layerTouched) channel.CommitLayer(layerWeight);
        _layerTouched.Clear();
    }

    public void Apply()
    {
        foreach (var channel in _frameTouched)
        {
            try { channel.Write(); }
            catch (Exception e) { Log.Exception(e, owner); }
        }
        _frameTouched.Clear();
    }
}

/// <summary>A clip with the channel of each of its curves (null where the curve's target is missing).</summary>
internal sealed record ClipChannels(AnimationClip Clip, AnimationChannel?[] Channels, int Version);
