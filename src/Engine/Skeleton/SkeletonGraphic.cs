/*
 * Draws a posed skeleton as UI geometry through a SkeletonPlayer that is built on first need from
 * the editor fields. While enabled, the graphic is registered with the SkeletonSystem of its
 * context; each step advances the player and marks the graphic dirty, and OnPopulateMesh then
 * copies the player's mesh, scaled and tinted, into the UI mesh. The skeleton, animation state and
 * texture are all reached through Player, so reading any of them can build it. Assigning
 * SkeletonData drops the player, and the next access builds another from the current field values.
 */
using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Shows an animated skeleton in the 2D UI: every frame its <see cref="AnimationState"/> moves on, and the
/// graphic's mesh is rebuilt from the posed skeleton, with the skeleton's origin at the rectangle's pivot
/// and <see cref="PixelsPerUnit"/> UI pixels per skeleton unit.
/// </summary>
public sealed class SkeletonGraphic : Graphic, ISkeletonStepper
{
    [EditorField] SkeletonData? skeletonData;
    [EditorField] string initialSkin = "";
    [EditorField] string animationName = "";
    [EditorField] bool loop = true;
    [EditorField] float timeScale = 1f;
    [EditorField] float pixelsPerUnit = 100f;
    SkeletonPlayer? _player;

    public SkeletonData? SkeletonData
    {
        get => skeletonData;
        set
        {
            skeletonData = value;
            _player = null;
            MarkDirty();
        }
    }

    /// <summary>
    /// Read only when a player is built, so a change made while one exists shows after SkeletonData
    /// is next assigned. Null is stored as "".
    /// </summary>
    public string InitialSkin { get => initialSkin; set => initialSkin = value ?? ""; }

    public float PixelsPerUnit
    {
        get => pixelsPerUnit;
        set
        {
            pixelsPerUnit = value;
            MarkDirty();
        }
    }

    public Skeleton? Skeleton => Player?.Skeleton;

    public SkeletonAnimationState? AnimationState => Player?.State;

    /// <summary>The animation on track 0; setting it plays that animation there (with <see cref="Loop"/>).</summary>
    public string AnimationName
    {
        // Falls back to the stored name when there is no player or track 0 reports no animation.
        get => AnimationState?.GetCurrentName(0) ?? animationName;
        set => animationName = SkeletonPlayer.Play(AnimationState, value, loop);
    }

    /// <summary>
    /// Only stored here: it takes effect at the next AnimationName assignment or when a player is
    /// next built.
    /// </summary>
    public bool Loop { get => loop; set => loop = value; }

    public float TimeScale { get => timeScale; set => timeScale = SkeletonPlayer.ScaleTime(AnimationState, value); }

    /// <summary>The atlas texture of the skeleton's attachments.</summary>
    public override Texture MainTexture => Player?.Mesh.Texture ?? base.MainTexture;

    /// <summary>
    /// Null while there is no live data to build from, so callers must handle a missing player.
    /// </summary>
    SkeletonPlayer? Player
    {
        get
        {
            if (_player == null && skeletonData is { IsAlive: true } data)
            {
                _player = new SkeletonPlayer(data, initialSkin, animationName, loop);
                _player.State.TimeScale = timeScale;
            }
            return _player;
        }
    }

    void ISkeletonStepper.Step(float deltaTime)
    {
        if (Player is not { } player)
            return;
        player.Step(deltaTime, animate: true, depthStep: 0f, this);
        MarkDirty();
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        if (Player is not { } player)
            return;
        var built = player.Mesh;
        var positions = built.Positions;
        var uvs = built.Uvs;
        var colors = built.Colors;
        Color32 tint = Color;
        for (int i = 0; i < positions.Length; i++)
        {
            // Skeleton units become UI pixels here: with 100 pixels per unit, a vertex at (1.5,
            // -0.2) lands at (150, -20).
            var p = positions[i];
            mesh.AddVertex(UiVertex.At(new Vector3(p.X * pixelsPerUnit, p.Y * pixelsPerUnit, 0), Multiply(colors[i], tint), uvs[i]));
        }
        var indices = built.Indices;
        for (int i = 0; i + 2 < indices.Length; i += 3)
            mesh.AddTriangle(indices[i], indices[i + 1], indices[i + 2]);
    }

    static Color32 Multiply(Color32 a, Color32 b) => (Color)a * (Color)b;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SkeletonSystem.For(Context).Add(this);
        // A step of zero seconds poses the skeleton at once, so its mesh does not have to wait for
        // the first timed step.
        if (Player is { } player)
            player.Step(0f, animate: true, depthStep: 0f, this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        SkeletonSystem.For(Context).Remove(this);
    }
}
