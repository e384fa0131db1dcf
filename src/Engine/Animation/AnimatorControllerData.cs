namespace Moonhost.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A flag that stays set until a transition uses it (or it is reset).</summary>
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A named parameter of a controller with its starting value.</summary>
public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterType Type;
    public float DefaultFloat;
    public int DefaultInt;
    public bool DefaultBool;
}

/// <summary>One test of a transition against a parameter.</summary>
public sealed class AnimatorCondition
{
    public string Parameter = "";
    public AnimatorConditionMode Mode;
    public float Threshold;
}

/// <summary>
/// A way out of a state: to the state <see cref="To"/>, when every condition holds and (with an exit
/// time) the state's normalised time has reached <see cref="ExitTime"/>, cross-fading over
/// <see cref="Duration"/> (seconds, or passes of the source state when not fixed) into the target at
/// <see cref="Offset"/> (passes of the target's clip).
/// </summary>
public sealed class AnimatorTransition
{
    public string To = "";
    public float Duration = 0.25f;
    public bool FixedDuration = true;
    public float Offset;
    public bool HasExitTime;
    public float ExitTime = 1f;
    public List<AnimatorCondition> Conditions = [];
}

/// <summary>A state of a layer: a clip played at a speed, with its transitions.</summary>
public sealed class AnimatorStateDefinition
{
    public string Name = "";
    public AnimationClip? Clip;
    public float Speed = 1f;
    /// <summary>A float parameter that multiplies the speed, when named.</summary>
    public string SpeedParameter = "";
    public string Tag = "";
    public List<AnimatorTransition> Transitions = [];

    internal int NameHash, FullPathHash, TagHash;
    internal float Length => Clip?.Length ?? 0f;
    internal bool Loops => Clip?.IsLooping ?? false;
}

/// <summary>A layer of a controller: its states, the one it starts in, and how it mixes over the layers below.</summary>
public sealed class AnimatorLayerDefinition
{
    public string Name = "Base Layer";
    public float DefaultWeight = 1f;
    public string DefaultState = "";
    public AnimationBlendMode Blending;
    public List<AnimatorStateDefinition> States = [];

    internal AnimatorStateDefinition? Find(int hash)
    {
        foreach (var s in States)
            if (s.NameHash == hash || s.FullPathHash == hash) return s;
        return null;
    }

    internal AnimatorStateDefinition? FindByName(string name)
    {
        foreach (var s in States)
            if (s.Name == name) return s;
        return null;
    }
}
