namespace Moonhost.Engine;

/// <summary>
/// Named quality levels, each a preset of rendering settings; choosing a level applies its preset,
/// and each setting can then be changed on its own. One state per engine context; the level starts
/// at the highest. The settings are kept for scripts and content to read: the window fixes its own
/// vertical sync and multisampling when it opens, and the front end draws at one quality.
/// </summary>
public static class QualitySettings
{
    private static QualityState State => RenderSystem.Current.Quality;

    /// <summary>The names of the levels, lowest first.</summary>
    public static string[] Names => [.. QualityState.Presets.Select(p => p.Name)];

    public static int GetQualityLevel() => State.Level;

    /// <summary>Chooses level <paramref name="index"/> (clamped to the levels that exist) and applies its preset.</summary>
    public static void SetQualityLevel(int index) => State.Apply(Math.Clamp(index, 0, QualityState.Presets.Length - 1));

    /// <summary>0 = no vertical sync, 1 = every screen refresh, 2 = every second one.</summary>
    public static int VSyncCount { get => State.VSyncCount; set => State.VSyncCount = Math.Clamp(value, 0, 4); }

    /// <summary>Multisample count: 0, 2, 4 or 8 (other values take the next lower one).</summary>
    public static int AntiAliasing
    {
        get => State.AntiAliasing;
        set => State.AntiAliasing = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }

    public static SkinWeights SkinWeights { get => State.SkinWeights; set => State.SkinWeights = value; }

    /// <summary>Scale of the distances at which detail levels switch (greater than zero).</summary>
    public static float LodBias
    {
        get => State.LodBias;
        set => State.LodBias = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The detail bias must be greater than zero.");
    }

    /// <summary>Texture detail: 0 = full size, 1 = half, 2 = quarter, 3 = eighth.</summary>
    public static int MasterTextureLimit { get => State.MasterTextureLimit; set => State.MasterTextureLimit = Math.Clamp(value, 0, 3); }
}

internal sealed class QualityState
{
    internal readonly record struct Preset(string Name, int VSyncCount, int AntiAliasing, SkinWeights SkinWeights, float LodBias, int MasterTextureLimit);

    internal static readonly Preset[] Presets =
    [
        new("Low", 0, 0, SkinWeights.OneBone, 0.4f, 1),
        new("Medium", 1, 0, SkinWeights.TwoBones, 0.7f, 0),
        new("High", 1, 4, SkinWeights.FourBones, 1f, 0),
    ];

    public QualityState() => Apply(Presets.Length - 1);

    public int Level { get; private set; }
    public int VSyncCount;
    public int AntiAliasing;
    public SkinWeights SkinWeights;
    public float LodBias;
    public int MasterTextureLimit;

    public void Apply(int level)
    {
        var p = Presets[level];
        Level = level;
        (VSyncCount, AntiAliasing, SkinWeights, LodBias, MasterTextureLimit) = (p.VSyncCount, p.AntiAliasing, p.SkinWeights, p.LodBias, p.MasterTextureLimit);
    }
}
