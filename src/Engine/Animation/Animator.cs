using System.Text;

namespace Moonhost.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: per layer one current state and, during a
/// cross-fade, the state it fades into; parameters drive the transitions. Higher layers blend over lower
/// ones by their weight (layer 0 always counts fully). Time is scaled by <see cref="Speed"/>; transitions
/// run in that scaled time too, so at speed 0 everything holds.
/// </summary>
public sealed partial class Animator : Behaviour, IAnimatedComponent
{
    [EditorField] AnimatorController? controller;
    [EditorField] float speed = 1f;

    LayerRun[] _layers = [];
    float[] _values = [];
    AnimatorController? _prepared;
    AnimationMixer? _mixer;

    public AnimatorController? RuntimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            _prepared = null;
        }
    }

    /// <summary>Playback speed of every layer (1 = clip speed).</summary>
    public float Speed { get => speed; set => speed = value; }

    public int LayerCount => Prepared()?.LayerCount ?? 0;

    public int ParameterCount => Prepared()?.ParameterCount ?? 0;

    /// <summary>A stable 32-bit hash of a state, parameter or tag name (FNV-1a over its UTF-8 bytes).</summary>
    public static int StringToHash(string name)
    {
        uint hash = 2166136261;
        Span<byte> buffer = stackalloc byte[256];
        var bytes = Encoding.UTF8.GetByteCount(name) <= buffer.Length ? buffer[..Encoding.UTF8.GetBytes(name, buffer)] : Encoding.UTF8.GetBytes(name);
        foreach (byte b in bytes) hash = (hash ^ b) * 16777619;
        return (int)hash;
    }

    protected internal override void OnEnable() => AnimationSystem.For(Context).Add(this);

    protected internal override void OnDisable() => AnimationSystem.For(Context).Remove(this);

    /// <summary>Starts every layer again in its default state with default parameters, and resolves the clips' targets anew.</summary>
    public void Rebind()
    {
        _prepared = null;
        _mixer?.Rebind();
        Prepared();
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds now (as the frame does) and writes the pose.</summary>
    public void Update(float deltaTime) => ((IAnimatedComponent)this).Animate(deltaTime);

    AnimatorController? Prepared()
    {
        if (controller is null || !controller.IsAlive) return null;
        if (_prepared == controller) return controller;
        _prepared = controller;
        var parameters = controller.Parameters;
        _values = new float[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            _values[i] = p.Type switch
            {
                AnimatorParameterType.Float => p.DefaultFloat,
                AnimatorParameterType.Int => p.DefaultInt,
                AnimatorParameterType.Bool => p.DefaultBool ? 1f : 0f,
                _ => 0f,
            };
        }
        _layers = new LayerRun[controller.LayerCount];
        for (int i = 0; i < _layers.Length; i++)
        {
            var run = new LayerRun { Weight = i == 0 ? 1f : controller.Layer(i).DefaultWeight };
            if (controller.DefaultState(i) is { } state) run.Current.Start(state, 0f);
            _layers[i] = run;
        }
        return controller;
    }

    LayerRun? LayerAt(int layer, string call)
    {
        var c = Prepared();
        if (c is null)
        {
            Log.Warning($"{call}: the animator of '{SceneObject.Name}' has no controller.", this);
            return null;
        }
        if ((uint)layer >= (uint)_layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"{call}: the animator of '{SceneObject.Name}' has {_layers.Length} layers; layer {layer} does not exist.");
        return _layers[layer];
    }

    void IAnimatedComponent.Animate(float deltaTime)
    {
        var c = Prepared();
        if (c is null) return;
        float step = deltaTime * speed;
        var system = AnimationSystem.For(Context);
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = _layers[i];
            Advance(layer.Current, step, system);
            if (layer.Fading)
            {
                Advance(layer.Next, step, system);
                layer.FadeElapsed += step;
                if (layer.FadeElapsed >= layer.FadeDuration) layer.FinishFade();
            }
            else if (layer.Current.State is { } state) TryTransitions(layer, state);
        }
        WritePose(c);
    }

    void Advance(StateRun run, float step, AnimationSystem system)
    {
        if (run.State is not { } state) return;
        float from = run.Time;
        bool first = run.First;
        run.First = false;
        run.Time += step * StateSpeed(state);
        if (state.Clip != null) system.FireEvents(this, state.Clip, from, run.Time, first, state.Loops);
    }

    float StateSpeed(AnimatorStateDefinition state)
    {
        float s = state.Speed;
        if (state.SpeedParameter.Length > 0 && IndexOf(state.SpeedParameter) is >= 0 and var p) s *= _values[p];
        return s;
    }

    void WritePose(AnimatorController c)
    {
        var mixer = _mixer ??= new AnimationMixer(this);
        mixer.BeginFrame();
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = _layers[i];
            bool additive = i > 0 && c.Layer(i).Blending == AnimationBlendMode.Additive;
            float fade = layer.Fading ? Math.Clamp(layer.FadeElapsed / layer.FadeDuration, 0f, 1f) : 0f;
            mixer.BeginLayer();
            Sample(mixer, layer.Current, 1f - fade, additive);
            if (layer.Fading) Sample(mixer, layer.Next, fade, additive);
            mixer.EndLayer(i == 0 ? 1f : layer.Weight);
        }
        mixer.Apply();
    }

    static void Sample(AnimationMixer mixer, StateRun run, float weight, bool additive)
    {
        if (run.State?.Clip is not { } clip) return;
        mixer.Sample(mixer.Bind(clip), clip.LocalTime(run.Time, WrapMode.Default), weight, additive);
    }

    /// <summary>The current state of a layer.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        LayerAt(layer, nameof(GetCurrentAnimatorStateInfo)) is { Current.State: { } s } run ? new AnimatorStateInfo(s, run.Current.Time, StateSpeed(s)) : default;

    /// <summary>The state a layer fades into; an info that is not <see cref="AnimatorStateInfo.IsValid"/> when it is not fading.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        LayerAt(layer, nameof(GetNextAnimatorStateInfo)) is { Fading: true, Next.State: { } s } run ? new AnimatorStateInfo(s, run.Next.Time, StateSpeed(s)) : default;

    public bool IsInTransition(int layer) => LayerAt(layer, nameof(IsInTransition)) is { Fading: true };

    /// <summary>Whether the layer has a state whose name (or "Layer.State") hashes to <paramref name="stateHash"/>.</summary>
    public bool HasState(int layer, int stateHash) => LayerAt(layer, nameof(HasState)) is not null && _prepared!.Layer(layer).Find(stateHash) is not null;

    public float GetLayerWeight(int layer) => LayerAt(layer, nameof(GetLayerWeight))?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (LayerAt(layer, nameof(SetLayerWeight)) is { } run) run.Weight = Math.Clamp(weight, 0f, 1f);
    }

    public string GetLayerName(int layer) => LayerAt(layer, nameof(GetLayerName)) is null ? "" : _prepared!.GetLayerName(layer);

    /// <summary>The index of the layer named <paramref name="name"/>; −1 when there is none.</summary>
    public int GetLayerIndex(string name)
    {
        var c = Prepared();
        for (int i = 0; c != null && i < c.LayerCount; i++)
            if (c.GetLayerName(i) == name) return i;
        return -1;
    }

    /// <summary>One state of a layer's run: which state and the seconds played in it.</summary>
    sealed class StateRun
    {
        public AnimatorStateDefinition? State;
        public float Time;
        public bool First;

        public void Start(AnimatorStateDefinition state, float time)
        {
            State = state;
            Time = time;
            First = true;
        }

        public void CopyFrom(StateRun other)
        {
            State = other.State;
            Time = other.Time;
            First = other.First;
        }
    }

    sealed class LayerRun
    {
        public StateRun Current = new();
        public StateRun Next = new();
        public float Weight;
        public float FadeElapsed;
        public float FadeDuration;
        public bool Fading;

        public void FinishFade()
        {
            (Current, Next) = (Next, Current);
            Next.State = null;
            Fading = false;
        }
    }
}
