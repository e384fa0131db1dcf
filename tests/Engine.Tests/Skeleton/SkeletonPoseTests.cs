/*
 * Checks how bones, slots and skins get their pose, from setup values, from a clip applied
 * directly, and from the tracks of an animation state. Several tests go through Posed, which keeps
 * the order they depend on: start the clip, advance the time, reset to the setup pose, apply, then
 * compute world matrices. Local values such as Rotation can be read after the apply, while WorldX
 * and the matrix need the last step. The figures expected here come from the StickFigure JSON,
 * except in the shear test, which builds its own bones.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Skeletons;

public class SkeletonPoseTests
{
    const float Tolerance = 1e-4f;

    static void Near(float expected, float actual) => Assert.InRange(actual, expected - Tolerance, expected + Tolerance);

    static void Near(Vector2 expected, Vector2 actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
    }

    /// <summary>
    /// Gives a skeleton posed at one moment of a clip on track 0, together with the state so that a
    /// test can go on with it.
    /// </summary>
    static (Skeleton Skeleton, SkeletonAnimationState State) Posed(string animation, float time, bool loop = false)
    {
        var data = StickFigure.Data();
        var skeleton = new Skeleton(data);
        var state = new SkeletonAnimationState(data);
        state.SetAnimation(0, animation, loop);
        // A single update from zero makes the argument the track's time itself, not a frame step.
        state.Update(time);
        // The reset comes before the apply because a clip writes just the properties it has keys
        // for; the rest must already hold their setup values.
        skeleton.SetToSetupPose();
        state.Apply(skeleton);
        // World matrices are derived from the local pose, so they are computed after the tracks
        // have written it.
        skeleton.UpdateWorldTransform();
        return (skeleton, state);
    }

    [Fact]
    public void The_setup_pose_places_children_through_their_parents()
    {
        // X moves the whole skeleton, so the arm's setup position (2, 0) ends up at (3, 0).
        var skeleton = new Skeleton(StickFigure.Data()) { X = 1 };
        skeleton.UpdateWorldTransform();

        var arm = skeleton.FindBone("arm")!;
        var hand = skeleton.FindBone("hand")!;
        // The arm turned 90° maps its x axis onto skeleton +y and its y axis onto −x.
        Near(new Vector2(3, 0), new Vector2(arm.WorldX, arm.WorldY));
        // A and C hold the image of the x axis, (0, 1), and B and D that of the y axis, (−1, 0).
        Near(0, arm.A); Near(-1, arm.B); Near(1, arm.C); Near(0, arm.D);
        // The hand sits at (1, 0) on the arm. The arm's x axis points along +y, so it lands at (3,
        // 0) + (0, 1) = (3, 1).
        Near(new Vector2(3, 1), new Vector2(hand.WorldX, hand.WorldY));
        Near(90, hand.WorldRotation);
        // From the hand at (3, 1), one unit along its x axis adds (0, 1) and one along its y axis
        // adds (−1, 0), which gives (2, 2).
        Near(new Vector2(2, 2), hand.LocalToWorld(new Vector2(1, 1)));
    }

    [Fact]
    public void Scale_shear_and_a_flipped_skeleton_follow_the_bone_matrix()
    {
        var root = new BoneData(0, "root", null) { ScaleX = 2, ScaleY = 3 };
        var child = new BoneData(1, "child", root) { X = 1, Y = 1, ShearX = 90 };
        // The skeleton's own scale multiplies into the root: 2 × −1 = −2 in x, while y keeps its
        // 3.
        var skeleton = new Skeleton(new SkeletonData("sheared", [root, child], [])) { ScaleX = -1 };
        skeleton.UpdateWorldTransform();

        var c = skeleton.Bones[1];
        // Root: [−2 0; 0 3]. Child origin: root × (1, 1) = (−2, 3). Its x axis is sheared onto its y axis,
        // local +y, which the root stretches to (0, 3).
        Near(new Vector2(-2, 3), new Vector2(c.WorldX, c.WorldY));
        // Both unit points land on (−2, 3) + (0, 3), because the shear turns the x axis alone and
        // leaves the y axis where it was.
        Near(new Vector2(-2, 6), c.LocalToWorld(new Vector2(1, 0)));
        Near(new Vector2(-2, 6), c.LocalToWorld(new Vector2(0, 1)));
        // The world scale is the length of the transformed x axis, here (0, 3), so it shows the
        // root's y scale and not its x scale.
        Near(3, c.WorldScaleX);
    }

    /// <summary>
    /// Keyed rotations replace the setup rotation of 90° instead of adding to it: swing runs from 0
    /// to 90 in one second, so half a second gives 45 and not 135. In the last case the segment
    /// from 100 to 200 starts at t = 1, so progress 7/8 gives 187.5.
    /// </summary>
    [Theory]
    [InlineData("swing", 0.5f, 45f)]
    [InlineData("swing", 1.5f, 90f)]       // not looping: the last key holds
    [InlineData("eases", 0.5f, 0f)]        // stepped: the first value until the next key
    [InlineData("eases", 1f, 100f)]
    [InlineData("eases", 1.125f, 187.5f)]  // Bézier (0, 1, 0, 1): x = s³, y = 1 − (1 − s)³, so u = 1/8 gives 7/8
    public void A_bone_rotation_samples_its_keys(string animation, float time, float expected)
    {
        var (skeleton, _) = Posed(animation, time);
        Near(expected, skeleton.FindBone("arm")!.Rotation);
    }

    [Fact]
    public void A_posed_arm_carries_the_hand_with_it()
    {
        var (skeleton, _) = Posed("swing", 0.5f);
        var hand = skeleton.FindBone("hand")!;
        float r = MathF.Sqrt(0.5f);
        // The arm stands at (2, 0) turned 45°, and the hand one unit along it, at (2 + cos 45°,
        // sin 45°). Both cosine and sine are √0.5.
        Near(new Vector2(2 + r, r), new Vector2(hand.WorldX, hand.WorldY));
        Near(45, hand.WorldRotation);
    }

    [Fact]
    public void A_symmetric_bezier_is_halfway_at_half_time_and_positions_ease_per_component()
    {
        var (skeleton, _) = Posed("eases", 1f);
        var hand = skeleton.FindBone("hand")!;
        // The keys lie at 0 and 2, so t = 1 is half the time, and this curve is symmetric about
        // its middle, so progress is 0.5 too. Half of (4, 8) is (2, 4), which replaces the setup
        // position (1, 0).
        Near(new Vector2(2, 4), new Vector2(hand.X, hand.Y));
    }

    /// <summary>
    /// The first number is the share of time passed, the second the progress expected, then come
    /// the two control points of a curve from (0, 0) to (1, 1). In the third case s = 0.5 gives x =
    /// 0.125 and y = 0.875. The last two cases show that the ends stay exactly 0 and 1 even when
    /// control points lie far outside that range.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f, 1 / 3f, 1 / 3f, 2 / 3f, 2 / 3f)]  // control points on the diagonal: linear
    [InlineData(0.5f, 0.5f, 0.25f, 0f, 0.75f, 1f)]
    [InlineData(0.125f, 0.875f, 0f, 1f, 0f, 1f)]
    [InlineData(0f, 0f, 0.9f, -2f, 0.1f, 3f)]
    [InlineData(1f, 1f, 0.9f, -2f, 0.1f, 3f)]
    public void Bezier_eases_give_the_progress_of_their_curve(float u, float expected, float x1, float y1, float x2, float y2)
    {
        Near(expected, KeyEase.Bezier(x1, y1, x2, y2).Progress(u));
    }

    [Fact]
    public void Looping_wraps_time_and_shows_the_last_moment_at_the_end_of_a_pass()
    {
        var clip = StickFigure.Data().FindAnimation("swing")!;
        Assert.Equal(0.5f, clip.TimeAt(2.5f, loop: true));
        // A whole number of passes gives the end of the clip and not its start, so the final key
        // is shown. Time 0 itself still gives 0.
        Assert.Equal(1f, clip.TimeAt(2f, loop: true));
        Assert.Equal(0f, clip.TimeAt(0f, loop: true));
        // Without looping, the time is held at the clip's end, which for swing is its last key at
        // 1.
        Assert.Equal(1f, clip.TimeAt(7f, loop: false));
    }

    [Theory]
    [InlineData(1f, 60f, 3f)]
    [InlineData(0.5f, 75f, 2f)]    // halfway from the setup pose (90°, scale 1) to the animation's (60°, scale 3)
    [InlineData(0f, 90f, 1f)]
    public void Applying_an_animation_with_a_weight_moves_the_pose_that_far_towards_it(float weight, float rotation, float scale)
    {
        var data = StickFigure.Data();
        var skeleton = new Skeleton(data);
        // The clip is applied with no state between. The new skeleton already stands in its setup
        // pose, so the blend starts from there and weight 0 leaves it unchanged.
        data.FindAnimation("raise")!.Apply(skeleton, 0f, weight);

        Near(rotation, skeleton.FindBone("arm")!.Rotation);
        Near(scale, skeleton.FindBone("hand")!.ScaleX);
    }

    [Fact]
    public void Attachment_colour_and_draw_order_timelines_switch_and_blend()
    {
        var (early, _) = Posed("blink", 0.25f);
        Assert.Equal("body", early.FindSlot("body")!.AttachmentName);
        // The first draw order key comes at 0.5, so until then the slots keep their setup order.
        Assert.Equal(new[] { "body", "arm", "hand" }, early.DrawOrder.Select(s => s.Name));
        var armColor = early.FindSlot("arm")!.Color;
        // The colour runs from all ones to all zeros in one second, so a quarter of the way leaves
        // 0.75 in each channel, alpha included.
        Near(0.75f, armColor.R);
        Near(0.75f, armColor.A);

        // A key counts from its own time on: at exactly 0.5 the null key has emptied the body slot
        // and the new draw order is in force.
        var (middle, _) = Posed("blink", 0.5f);
        Assert.Null(middle.FindSlot("body")!.Attachment);
        Assert.Equal(new[] { "hand", "arm", "body" }, middle.DrawOrder.Select(s => s.Name));

        var (late, _) = Posed("blink", 0.8f);
        // The null key at 0.75 brings back the setup order; it does not empty the list.
        Assert.Equal(new[] { "body", "arm", "hand" }, late.DrawOrder.Select(s => s.Name));
    }

    [Fact]
    public void Before_an_animation_plays_and_after_a_track_is_cleared_the_setup_pose_shows()
    {
        // At 0.6 blink has emptied the body slot, recoloured the arm and reversed the draw order,
        // so there is something to undo.
        var (skeleton, state) = Posed("blink", 0.6f);
        state.ClearTrack(0);
        // Clearing the track only stops further writes. It is this reset that puts the old values
        // back, and the apply after it must leave them alone.
        skeleton.SetToSetupPose();
        state.Apply(skeleton);

        Assert.Equal("body", skeleton.FindSlot("body")!.AttachmentName);
        // The slot's JSON colour has three numbers, so its alpha comes out as 1.
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), skeleton.FindSlot("arm")!.Color);
        Assert.Equal(90f, skeleton.FindBone("arm")!.Rotation);
    }

    [Fact]
    public void A_skin_replaces_only_the_attachments_it_has()
    {
        var skeleton = new Skeleton(StickFigure.Data());
        skeleton.SetSkin("gold");

        // The gold skin has an entry for the arm slot only, so the body still gets its attachment
        // from the default skin.
        Assert.Equal("gold-arm", skeleton.FindSlot("arm")!.Attachment!.Sprite.Name);
        Assert.Equal("body", skeleton.FindSlot("body")!.Attachment!.Sprite.Name);
        var error = Assert.Throws<ArgumentException>(() => skeleton.SetSkin("silver"));
        // The message must list the skins that do exist, so that a misspelt name is easy to
        // correct.
        Assert.Contains("default, gold", error.Message);
    }

    [Fact]
    public void A_higher_track_poses_over_a_lower_one_and_leaves_what_it_does_not_key()
    {
        var data = StickFigure.Data();
        var skeleton = new Skeleton(data);
        var state = new SkeletonAnimationState(data);
        // At t = 1 this clip alone would turn the arm to 100°. Track 1 is applied over it and sets
        // 60°, but has no keys for the hand's position, so (2, 4) from the lower track stays.
        state.SetAnimation(0, "eases", loop: false);
        state.SetAnimation(1, "raise", loop: false);
        state.Update(1f);
        skeleton.SetToSetupPose();
        state.Apply(skeleton);

        Assert.Equal(60f, skeleton.FindBone("arm")!.Rotation);
        Near(new Vector2(2, 4), new Vector2(skeleton.FindBone("hand")!.X, skeleton.FindBone("hand")!.Y));
    }
}
