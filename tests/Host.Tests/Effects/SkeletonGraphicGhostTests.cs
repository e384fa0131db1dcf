/*
 * Checks the fading copies that CreateSkeletonGraphicGhost makes of a skeleton character. The
 * constructor sets up a layer with two children and a walking character, and runs one frame before
 * a ghost is made. Tests then advance 0.125 s frames and follow the ghost's material, mesh,
 * placement and destruction. Calls from C# and from Lua use the same static function.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;
using Moonhost.Tests.Script;
using Moonhost.Tests.Skeletons;

namespace Moonhost.Tests.Effects;

// The script test installs the process-wide chunk loader.
[Collection(ProcessWideStateCollection.Name)]
public sealed class SkeletonGraphicGhostTests : IDisposable
{
    /// <summary>
    /// The two colours differ in alpha only, so the ghost's alpha is directly the share of its time
    /// that is left.
    /// </summary>
    static readonly Color Opaque = new(1, 1, 1, 1);
    static readonly Color Transparent = new(1, 1, 1, 0);

    readonly HostEngine _engine = new(frameTime: 0.125f);
    readonly SceneObject _layer = new("Layer");
    readonly SceneObject _anchor = new("Anchor");
    readonly SkeletonAnimation _character = WalkerFixture.Create("Hero");

    public SkeletonGraphicGhostTests()
    {
        // Takes sibling place 0, so the anchor sits at 1 and a ghost put in its place differs from
        // one put first or last.
        new SceneObject("First").Transform.SetParent(_layer.Transform);
        _anchor.Transform.SetParent(_layer.Transform);
        _character.Transform.Position = new Vector3(3, 4, 0);
        // The uneven scale shows whether a ghost multiplies each axis rather than setting one
        // size.
        _character.Transform.LocalScale = new Vector3(2, 2, 1);
        _character.AnimationName = "walk";
        _engine.Context.RunFrame();
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Fails on a null result, so it suits only targets that have a mesh; the test for a missing
    /// mesh calls the function directly.
    /// </summary>
    SkeletonGraphicGhost Ghost(float time, float scale = 1f) =>
        SkeletonGraphicGhost.CreateSkeletonGraphicGhost(_anchor, _character.SceneObject, time, Opaque, Transparent, scale)!
            .GetComponent<SkeletonGraphicGhost>()!;

    [Fact]
    public void A_ghost_is_half_faded_at_half_its_time_and_destroyed_in_the_first_late_frame_past_it()
    {
        var ghost = Ghost(0.5f);
        _engine.Context.RunFrames(2);   // 0.25 s
        // After 0.25 s of 0.5 s, alpha has gone from 1 halfway to 0.
        Assert.Equal(0.5f, ghost.material_!.Color.A, 4);

        _engine.Context.RunFrames(2);   // 0.5 s: not past its time yet
        Assert.True(ghost.SceneObject.IsAlive);
        Assert.Equal(0f, ghost.material_.Color.A, 4);

        // Held before the ghost goes, to check that its mesh is destroyed along with it and does
        // not stay behind.
        var mesh = ghost.mesh_!;
        _engine.Context.RunFrame();     // 0.625 s
        Assert.False(ghost.IsAlive);
        Assert.False(mesh.IsAlive);
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void A_ghost_copies_the_pose_of_its_moment_at_the_character_s_place_and_scaled()
    {
        var ghost = Ghost(1f, scale: 1.1f);
        // Taken before the walk goes on. The ghost must still match these vertices later, while
        // the character's own mesh has moved away from them.
        var atCreation = _character.SkeletonMesh!.Vertices;
        _engine.Context.RunFrames(3);   // the character walks on

        var placement = ghost.Transform;
        Assert.Equal(new Vector3(3, 4, 0), placement.Position);
        // The character's scale (2, 2, 1) times 1.1 gives 2.2 across and 1.1 in depth.
        Assert.Equal(2.2f, placement.LocalScale.X, 5);
        Assert.Equal(1.1f, placement.LocalScale.Z, 5);
        Assert.Equal(atCreation, ghost.GetComponent<MeshFilter>()!.SharedMesh!.Vertices);
        Assert.NotEqual(atCreation, _character.SkeletonMesh!.Vertices);
        Assert.Equal(_character.SkeletonMesh.Uv, ghost.mesh_!.Uv);
    }

    [Fact]
    public void A_ghost_takes_the_anchor_s_sibling_place_and_colours_only_its_own_material()
    {
        var ghost = Ghost(1f);
        _engine.Context.RunFrame();

        Assert.Same(_layer.Transform, ghost.Transform.Parent);
        // The ghost takes the anchor's place 1 and pushes the anchor to 2, while the other child
        // stays at 0.
        Assert.Equal(1, ghost.Transform.GetSiblingIndex());
        Assert.Equal(2, _anchor.Transform.GetSiblingIndex());
        var characterMaterial = _character.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // The fade writes to a material of the ghost's own. Sharing the character's would fade the
        // character too; only the texture is common to both.
        Assert.NotSame(characterMaterial, ghost.material_);
        Assert.Same(characterMaterial.MainTexture, ghost.material_!.MainTexture);
        Assert.Equal(Opaque, characterMaterial.Color);
        Assert.True(ghost.material_.Color.A < 1f);
        Assert.Equal("SkeletonGraphicGhost", ghost.SceneObject.Name);
    }

    [Fact]
    public void A_ghost_of_no_time_shows_its_end_colour_while_time_stands_still_and_ends_when_it_moves()
    {
        var ghost = Ghost(0f);
        var material = ghost.material_!;
        _engine.Context.Clock.TimeScale = 0f;
        _engine.Context.RunFrame();     // 0 s of 0 s: the fraction is 0 / 0
        Assert.True(ghost.IsAlive);
        // The undefined fraction must come out as the end colour and not as a colour made of NaN.
        Assert.Equal(Transparent, material.Color);

        _engine.Context.Clock.TimeScale = 1f;
        // The first frame with time in it goes past the 0 s limit, so the ghost ends.
        _engine.Context.RunFrame();
        Assert.False(ghost.IsAlive);
    }

    [Fact]
    public void A_target_without_a_mesh_makes_no_ghost_and_says_so()
    {
        var plain = new SceneObject("Plain");
        Assert.Null(SkeletonGraphicGhost.CreateSkeletonGraphicGhost(_anchor, plain, 1f, Opaque, Transparent, 1f));
        Assert.Contains(_engine.Messages, m => m.Kind == LogKind.Warning && m.Text.Contains("'Plain' has no mesh filter"));
        // A refused call must not leave an empty ghost object in the scene.
        Assert.Null(SceneObject.Find("SkeletonGraphicGhost"));
    }

    [Fact]
    public void Scripts_make_a_trail_of_ghosts_with_the_class_function()
    {
        using var run = new ScriptRun("""
            function GameInit()
              local hero = SceneObject.Find('Hero')
              for i = 1, 3 do
                SkeletonGraphicGhost.CreateSkeletonGraphicGhost(SceneObject.Find('Anchor'), hero, 0.3, Color(1, 1, 1, 1), Color(0.5, 0.5, 1, 0), 1)
              end
              ghost_count = SceneObject.Find('Layer').transform.childCount
            end
            """);

        // First, Anchor and three ghosts make five children; the Lua integer arrives as a long.
        Assert.Equal(5L, run.Global("ghost_count"));
        // Three frames are 0.375 s, past the 0.3 s of the ghosts, so only the two original
        // children remain.
        _engine.Context.RunFrames(3);
        Assert.Equal(2, _layer.Transform.ChildCount);
        Assert.Empty(_engine.Errors);
    }
}
