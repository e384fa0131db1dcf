namespace Moonhost.Host.Tweening;

/// <summary>What the next update pass does with a slot of a <see cref="TweenLane"/>.</summary>
internal enum LaneMode : byte
{
    /// <summary>Its tween was removed; the slot is dropped at the next compaction.</summary>
    Free = 0,

    /// <summary>The slot's copy may be out of date: the pass runs the full step on the tween and copies it again.</summary>
    Stale = 1,

    /// <summary>Running inside a loop with nothing to call back: the pass moves it from the slot alone.</summary>
    Fast = 2,

    /// <summary>Registered but not playing: the pass skips it until a call touches the tween.</summary>
    Idle = 3,
}
