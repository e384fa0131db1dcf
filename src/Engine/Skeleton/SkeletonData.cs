namespace Moonhost.Engine;

/// <summary>
/// Everything shared by the skeletons of one character: bones, slots, skins, events, animations and the
/// mix durations between animations. Loaded from the skeleton JSON format (docs/skeleton-format.md) by
/// <see cref="SkeletonJson"/>, or built in code.
/// </summary>
public sealed class SkeletonData : EngineObject
{
    readonly Dictionary<string, SkeletonClip> _animations = new(StringComparer.Ordinal);
    readonly Dictionary<(string From, string To), float> _mixes = [];

    public SkeletonData(string name, IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots)
    {
        Name = name;
        for (int i = 0; i < bones.Count; i++)
        {
            if (bones[i].Index != i)
                throw new ArgumentException($"Skeleton '{name}': bone '{bones[i].Name}' has index {bones[i].Index} but stands at {i}.", nameof(bones));
            if (bones[i].Parent is { } p && p.Index >= i)
                throw new ArgumentException($"Skeleton '{name}': bone '{bones[i].Name}' must come after its parent '{p.Name}'.", nameof(bones));
        }
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].Index != i)
                throw new ArgumentException($"Skeleton '{name}': slot '{slots[i].Name}' has index {slots[i].Index} but stands at {i}.", nameof(slots));
        Bones = bones;
        Slots = slots;
    }

    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyList<SlotData> Slots { get; }
    public List<Skin> Skins { get; } = [];
    public List<SkeletonEventData> EventDefinitions { get; } = [];

    /// <summary>The skin named "default", which every skin falls back to.</summary>
    public Skin? DefaultSkin => FindSkin("default");

    /// <summary>The mix duration between two animations that <see cref="SetMix"/> does not name.</summary>
    public float DefaultMix { get; set; }

    public IEnumerable<SkeletonClip> Animations => _animations.Values;

    public void AddAnimation(SkeletonClip clip) => _animations[clip.Name] = clip;

    public SkeletonClip? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    public Skin? FindSkin(string name)
    {
        // A plain loop: attachment lookups reach the default skin through here every frame.
        foreach (var skin in Skins)
            if (skin.Name == name)
                return skin;
        return null;
    }

    public BoneData? FindBone(string name) => Bones.FirstOrDefault(b => b.Name == name);

    public SlotData? FindSlot(string name) => Slots.FirstOrDefault(s => s.Name == name);

    public void SetMix(string from, string to, float duration) => _mixes[(from, to)] = duration;

    /// <summary>Seconds to blend from one animation into the next: the pair's own duration, else <see cref="DefaultMix"/>.</summary>
    public float GetMix(string from, string to) => TryGetMix(from, to, out float d) ? d : DefaultMix;

    /// <summary>The duration set for this pair, if one was.</summary>
    public bool TryGetMix(string from, string to, out float duration) => _mixes.TryGetValue((from, to), out duration);
}
