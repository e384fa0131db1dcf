namespace Moonhost.Engine;

/// <summary>How a clip's time continues past its length.</summary>
public enum WrapMode
{
    /// <summary>Whatever the clip says (for a state: the clip's own mode; for a clip: play once).</summary>
    Default = 0,
    /// <summary>Plays once; a legacy state stops at the end.</summary>
    Once = 1,
    /// <summary>Starts again from the beginning.</summary>
    Loop = 2,
    /// <summary>Runs forwards, then backwards, and so on.</summary>
    PingPong = 4,
    /// <summary>Plays once and holds the last frame for ever.</summary>
    ClampForever = 8,
}

/// <summary>When a queued legacy animation starts.</summary>
public enum QueueMode
{
    /// <summary>After every other animation has finished.</summary>
    CompleteOthers = 0,
    /// <summary>At once, keeping the others running.</summary>
    PlayNow = 2,
}

/// <summary>Which legacy animations a play call stops.</summary>
public enum PlayMode
{
    /// <summary>Those on the same layer as the played one.</summary>
    StopSameLayer = 0,
    /// <summary>All of them.</summary>
    StopAll = 4,
}

/// <summary>How a legacy animation state mixes with the states below it.</summary>
public enum AnimationBlendMode
{
    /// <summary>Weighted blend with the states of its layer and those below.</summary>
    Blend = 0,
    /// <summary>Its values are added, by weight, to the result of the layers below.</summary>
    Additive = 1,
}
