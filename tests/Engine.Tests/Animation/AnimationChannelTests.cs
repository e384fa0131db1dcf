/*
 * Checks that animation curves reach their targets, and that clips and controllers can be read
 * from editor JSON. A test builds an AnimationWorld first, then a small object tree, binds a clip
 * through LegacyAnimation or an AnimatorController through Animator, and runs frames of 0.1 s, so
 * the time played is the frame count divided by ten. Expected values are the curves worked out at
 * that time. The world collects warnings from the log, and the tests use that list to tell a quiet
 * skip from a reported one.
 */
using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Animation;

/// <summary>
/// Curves name their target by child path, component type name and member name; an empty path means
/// the object that carries the animation component.
/// </summary>
public class AnimationChannelTests
{
    /// <summary>A component with plain public fields, nested value types among them.</summary>
    public sealed class Gauge : Behaviour
    {
        public float level;
        public Vector2 offset;
        /// <summary>
        /// An integer driven by a float curve, so the value has to be rounded on the way in.
        /// </summary>
        public int steps;
        /// <summary>
        /// A curve has no booleans: the test drives this from 0 to 1 and expects true at 1.
        /// </summary>
        public bool lit;
    }

    /// <summary>
    /// Puts one curve of each supported kind of target into a single clip and samples it at 0.3 s
    /// and 0.7 s, on either side of the sprite and active changes at 0.5 s.
    /// </summary>
    [Fact]
    public void Clips_animate_transform_colour_material_active_flags_sprites_and_public_fields_by_path()
    {
        using var world = new AnimationWorld();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        // With keepWorld false the child keeps its local values, which are the ones the curves
        // write.
        child.Transform.SetParent(root.Transform, keepWorld: false);
        var sprite = child.AddComponent<SpriteRenderer>();
        var gauge = root.AddComponent<Gauge>();
        var light = new SceneObject("light");
        light.Transform.SetParent(root.Transform, keepWorld: false);
        // The two sprites have equal contents, so only a reference check can tell which one is
        // showing.
        var frames = new[] { Sprite.Create(Texture.White, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f)), Sprite.Create(Texture.White, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f)) };

        var clip = new AnimationClip("all") { WrapMode = WrapMode.ClampForever };
        // Both tangents equal the slope over the one second, which makes the curve a straight
        // line: the value at t is to × t.
        Curve Ramp(float to) => new(new Keyframe(0, 0, to, to), new Keyframe(1, to, to, to));
        clip.SetCurve("child", "Transform", "localEulerAngles.z", Ramp(90));
        clip.SetCurve("child", "Transform", "localScale.y", Ramp(4));
        clip.SetCurve("child", "SpriteRenderer", "color.a", new Curve(new Keyframe(0, 1, -1, -1), new Keyframe(1, 0, -1, -1)));
        clip.SetCurve("child", "SpriteRenderer", "material._Cutoff", Ramp(0.8f));
        clip.SetCurve("child", "SpriteRenderer", "material._Color.g", new Curve(new Keyframe(0, 1, -1, -1), new Keyframe(1, 0, -1, -1)));
        // The infinite tangents make the last segment a step instead of a slope, so the flag stays
        // at 1 until the key at 0.5 s sets it to 0.
        clip.SetCurve("light", "SceneObject", "active", new Curve(new Keyframe(0, 1), new Keyframe(0.45f, 1, float.PositiveInfinity, float.PositiveInfinity), new Keyframe(0.5f, 0)));
        // Object keys are not blended: a key's sprite shows from its time until the next key, so
        // the second one is in place from 0.5 s.
        clip.SetObjectCurve("child", "SpriteRenderer", "sprite", [new ObjectKeyframe(0, frames[0]), new ObjectKeyframe(0.5f, frames[1])]);
        clip.SetCurve("", "Gauge", "level", Ramp(10));
        clip.SetCurve("", "Gauge", "offset.y", Ramp(-2));
        clip.SetCurve("", "Gauge", "steps", Ramp(5));
        clip.SetCurve("", "Gauge", "lit", new Curve(new Keyframe(0, 0), new Keyframe(0.6f, 1)));
        var animation = root.AddComponent<LegacyAnimation>();
        animation.AddClip(clip, "all");
        animation.Play("all");

        world.Frames(3);
        Assert.Same(frames[0], sprite.Sprite);
        Assert.True(light.ActiveSelf);

        // Four more frames bring the time to 0.7 s, so a ramp shows 0.7 of its end value (90 gives
        // 63, 0.8 gives 0.56) and a falling curve shows 1 - 0.7 = 0.3.
        world.Frames(4);
        Assert.Equal(63f, child.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(2.8f, child.Transform.LocalScale.Y, 4);
        Assert.Equal(0.3f, sprite.Color.A, 4);
        Assert.Equal(0.56f, sprite.Material.GetFloat("_Cutoff"), 4);
        Assert.Equal(0.3f, sprite.Material.GetColor("_Color").G, 4);
        Assert.Same(frames[1], sprite.Sprite);
        Assert.False(light.ActiveSelf);
        Assert.Equal(7f, gauge.level, 4);
        Assert.Equal(-1.4f, gauge.offset.Y, 4);
        // The curve gives 5 × 0.7 = 3.5, and 4 shows that it is rounded rather than cut down to 3.
        Assert.Equal(4, gauge.steps);
        Assert.True(gauge.lit);
        Assert.Empty(world.Warnings);
    }

    /// <summary>
    /// Three curves fail in three ways: no such child, no such member, and a member that can be
    /// read but not set. The good curve in the same clip must be unaffected.
    /// </summary>
    [Fact]
    public void A_curve_whose_target_is_missing_warns_once_and_the_rest_still_play()
    {
        using var world = new AnimationWorld();
        var o = new SceneObject("o");
        var clip = AnimationWorld.Line("move", 1f, 1f, WrapMode.Loop);
        clip.SetCurve("nobody", "Transform", "localPosition.y", Curve.Ramp());
        clip.SetCurve("", "Transform", "noSuchMember", Curve.Ramp());
        clip.SetCurve("", "Transform", "childCount", Curve.Ramp());
        var animation = o.AddComponent<LegacyAnimation>();
        animation.AddClip(clip, "move");
        animation.Play("move");

        world.Frames(5);

        Assert.Equal(0.5f, o.Transform.LocalPosition.X, 4);
        // Five frames were played, so a count of three means one warning per bad curve, not one
        // per frame.
        Assert.Equal(3, world.Warnings.Count);
        Assert.Contains(world.Warnings, w => w.Contains("no child 'nobody'"));
        Assert.Contains(world.Warnings, w => w.Contains("'noSuchMember'"));
        Assert.Contains(world.Warnings, w => w.Contains("cannot be written"));
    }

    /// <summary>
    /// Unlike a child that was missing from the start, a target that disappears during play must
    /// not produce a warning.
    /// </summary>
    [Fact]
    public void A_child_destroyed_while_its_curve_plays_is_skipped_without_errors()
    {
        using var world = new AnimationWorld();
        var o = new SceneObject("o");
        var child = new SceneObject("child");
        child.Transform.SetParent(o.Transform, keepWorld: false);
        var clip = AnimationWorld.Line("move", 1f, 1f, WrapMode.Loop);
        clip.SetCurve("child", "SceneObject", "active", new Curve(new Keyframe(0, 1), new Keyframe(1, 1)));
        clip.SetCurve("child", "Transform", "localScale.x", Curve.Ramp());
        var animation = o.AddComponent<LegacyAnimation>();
        animation.AddClip(clip, "move");
        animation.Play("move");
        // These frames let the curves find the child and write to it before it is destroyed.
        world.Frames(2);

        EngineObject.Destroy(child);
        world.Frames(3);

        // Two frames before and three after make 0.5 s at slope 1, so the parent's own curve lost
        // no time.
        Assert.Equal(0.5f, o.Transform.LocalPosition.X, 4);
        Assert.Empty(world.Warnings);
    }

    /// <summary>
    /// A curve key is written as an array of time, value and two tangents, in the order the
    /// Keyframe constructor takes them.
    /// </summary>
    [Fact]
    public void Clips_and_controllers_load_from_editor_data()
    {
        using var world = new AnimationWorld();
        var clip = EditorData.ReadObject<AnimationClip>("""
            { "wrapMode": "Loop", "length": 2,
              "curves": [ { "path": "", "type": "Transform", "property": "localPosition.x", "curve": [[0, 0, 1, 1], [2, 2, 1, 1]] } ],
              "events": [ { "time": 1, "functionName": "Hit", "intParameter": 3 } ] }
            """, "walk.anim");
        Assert.Equal(2f, clip.Length);
        Assert.True(clip.IsLooping);
        Assert.Equal(3, Assert.Single(clip.Events).IntParameter);

        // The error has to give both the file name and the path to the bad value, so that an
        // author can find it.
        var error = Assert.Throws<EditorDataException>(() => EditorData.ReadObject<AnimationClip>("""{ "curves": [ { "curve": "steep" } ] }""", "bad.anim"));
        Assert.Contains("bad.anim", error.Message);
        Assert.Contains("curves[0].curve", error.Message);
    }

    private sealed class Assets(Dictionary<string, EngineObject> byPath) : IAssetResolver
    {
        /// <summary>
        /// Gives null for an unknown path and also for an asset of the wrong type, so the caller
        /// sees both as not found.
        /// </summary>
        public EngineObject? ResolveAsset(string path, Type type) => byPath.GetValueOrDefault(path) is { } o && type.IsInstanceOfType(o) ? o : null;
    }

    [Fact]
    public void A_controller_from_editor_data_finds_its_clips_by_path_and_runs()
    {
        using var world = new AnimationWorld();
        // The resolver must be in place before the controller is read, because clip paths are
        // looked up during reading: the last case below fails inside ReadObject.
        world.Context.AssetResolver = new Assets(new() { ["Anims/idle"] = AnimationWorld.Hold("idle", 1f, 0f), ["Anims/run"] = AnimationWorld.Hold("run", 0.5f, 4f) });
        // Run is listed before Idle on purpose of the check: the start state must come from
        // defaultState, not from the order of the list.
        var controller = EditorData.ReadObject<AnimatorController>("""
            { "parameters": [ { "name": "speed", "type": "Float" } ],
              "layers": [ { "name": "Base Layer", "defaultState": "Idle", "states": [
                { "name": "Run", "clip": "Anims/run" },
                { "name": "Idle", "clip": "Anims/idle",
                  "transitions": [ { "to": "Run", "duration": 0, "conditions": [ { "parameter": "speed", "mode": "Greater", "threshold": 0.5 } ] } ] } ] } ] }
            """, "unit.controller");
        var o = new SceneObject("unit");
        var animator = o.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;

        world.Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // 1 is greater than the threshold of 0.5, and with a duration of 0 the switch to Run has
        // no blend, so x is exactly Run's 4.
        animator.SetFloat("speed", 1f);
        world.Frames(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(4f, o.Transform.LocalPosition.X);

        var error = Assert.Throws<EditorDataException>(() => EditorData.ReadObject<AnimatorController>("""{ "layers": [ { "states": [ { "clip": "Anims/missing" } ] } ] }""", "bad.controller"));
        Assert.Contains("layers[0].states[0].clip", error.Message);
        Assert.Contains("Anims/missing", error.Message);
    }
}
