namespace Moonhost.Host.Tweening;

/// <summary>Which tick of the ticking component advances a tween.</summary>
public enum UpdateType
{
    Normal = 0,
    Late = 1,
    Fixed = 2,
}

/// <summary>Kind of a scheduled tween; only tweeners are ever created.</summary>
public enum TweenType
{
    Tweener = 0,
    Sequence = 1,
    Callback = 2,
}

/// <summary>How a tween with several loops starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart = 0,

    /// <summary>Odd loops run forwards, even loops run back to the start value.</summary>
    Yoyo = 1,
}

/// <summary>How <see cref="Tween.DoGoto"/> treats the callbacks of the move it makes.</summary>
public enum UpdateMode
{
    /// <summary>A regular step of an update pass: every callback may fire.</summary>
    Update = 0,

    /// <summary>A jump made by a control call: no start, play or step-complete callbacks.</summary>
    Goto = 1,

    IgnoreOnUpdate = 2,
    IgnoreOnComplete = 3,
}
