namespace Moonhost.Engine;

/// <summary>
/// A snapshot of the state a layer plays (or fades into). <see cref="NormalizedTime"/> counts passes of the
/// clip and keeps growing over loops, so <see cref="NormalizedTime"/> × <see cref="Length"/> is the time played.
/// </summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorStateDefinition state, float time, float speed)
    {
        ShortNameHash = state.NameHash;
        FullPathHash = state.FullPathHash;
        TagHash = state.TagHash;
        Length = state.Length;
        NormalizedTime = Length > 0f ? time / Length : 0f;
        Speed = speed;
        Loop = state.Loops;
        Name = state.Name;
    }

    /// <summary>False for the empty info of a layer that is not fading into anything.</summary>
    public bool IsValid => Name != null;

    public string? Name { get; }
    public int ShortNameHash { get; }
    public int FullPathHash { get; }
    public int TagHash { get; }
    public float NormalizedTime { get; }
    public float Length { get; }
    public float Speed { get; }
    public bool Loop { get; }

    public bool IsName(string name) => Animator.StringToHash(name) is var h && (h == ShortNameHash || h == FullPathHash);

    public bool IsTag(string tag) => Animator.StringToHash(tag) == TagHash;
}
