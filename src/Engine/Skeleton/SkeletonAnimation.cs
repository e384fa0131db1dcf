namespace Moonhost.Engine;

/// <summary>
/// A <see cref="SkeletonRenderer"/> that plays animations: every frame its <see cref="AnimationState"/>
/// moves on by the scaled frame time and poses the skeleton from its setup pose before the mesh is written.
/// </summary>
public sealed class SkeletonAnimation : SkeletonRenderer
{
    [EditorField] string animationName = "";
    [EditorField] bool loop = true;
    [EditorField] float timeScale = 1f;

    /// <summary>The animation state, or none without data.</summary>
    public SkeletonAnimationState? AnimationState => Player?.State;

    /// <summary>The animation on track 0; setting it plays that animation there (with <see cref="Loop"/>).</summary>
    public string AnimationName
    {
        get => AnimationState?.GetCurrentName(0) ?? animationName;
        set => animationName = SkeletonPlayer.Play(AnimationState, value, loop);
    }

    /// <summary>Whether <see cref="AnimationName"/> loops.</summary>
    public bool Loop { get => loop; set => loop = value; }

    /// <summary>Multiplies the frame time for this skeleton's animations.</summary>
    public float TimeScale { get => timeScale; set => timeScale = SkeletonPlayer.ScaleTime(AnimationState, value); }

    private protected override bool Animates => true;

    private protected override SkeletonPlayer CreatePlayer(SkeletonData data)
    {
        var player = new SkeletonPlayer(data, InitialSkin, animationName, loop);
        player.State.TimeScale = timeScale;
        return player;
    }
}
