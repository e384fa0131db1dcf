namespace Moonhost.Engine;

/// <summary>
/// A named mark on a clip's timeline. When playback passes its time the animating component reports it
/// through <see cref="AnimationSystem.EventFired"/> with the object that plays it.
/// </summary>
public sealed class AnimationEvent
{
    [EditorField] float time;
    [EditorField] string functionName = "";
    [EditorField] string stringParameter = "";
    [EditorField] float floatParameter;
    [EditorField] int intParameter;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        FunctionName = functionName;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get => time; set => time = value; }
    public string FunctionName { get => functionName; set => functionName = value ?? ""; }
    public string StringParameter { get => stringParameter; set => stringParameter = value ?? ""; }
    public float FloatParameter { get => floatParameter; set => floatParameter = value; }
    public int IntParameter { get => intParameter; set => intParameter = value; }
}
