namespace Moonhost.Engine;

/// <summary>
/// The ears of the scene: spatial sources are attenuated and panned by their position relative to the
/// first enabled listener. Its static members reach the whole context's sound.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The master volume, 0 to 1.</summary>
    public static float Volume
    {
        get => AudioSystem.Current.MasterVolume;
        set => AudioSystem.Current.MasterVolume = value;
    }

    /// <summary>Pauses all sound: no voice advances or sounds until it is cleared.</summary>
    public static bool Pause
    {
        get => AudioSystem.Current.Paused;
        set => AudioSystem.Current.Paused = value;
    }

    protected internal override void OnEnable() => AudioSystem.For(Context).AddListener(this);

    protected internal override void OnDisable() => AudioSystem.For(Context).RemoveListener(this);
}
