/*
 * Setup builds one 30-bone rig with a looping rotation clip, gives 100 skeletons and animation
 * states that shared data, and mirrors the same pose inputs in flat arrays. PlainLoop reads and
 * writes only the flat arrays, while RuntimePose drives the engine objects; RuntimePoseAndMesh
 * runs RuntimePose first and then builds a mesh from each posed skeleton. Times carry over from
 * call to call, so each call poses the next frame of the loop.
 */
using BenchmarkDotNet.Attributes;
using Moonhost.Engine;

namespace Moonhost.Bench.Skeleton;

/// <summary>
/// One frame of 100 animated skeletons of 30 bones each (advance the animation state, pose from the setup
/// pose, world transforms), against the limit: a plain loop over flat arrays doing the same bone maths
/// (advance a looping time, interpolate each bone's rotation between its keys, compose the world matrices
/// parent first). A third case also builds every skeleton's mesh, as the renderer component does.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SkeletonPoseBenchmark
{
    private const int Skeletons = 100;
    private const int Bones = 30;
    private const float Step = 1f / 60f;
    /// <summary>
    /// PlainLoop repeats the middle key (0.5) and the loop length (1) as literals, so a change here
    /// must be made there too.
    /// </summary>
    private static readonly float[] KeyTimes = [0f, 0.5f, 1f];

    private readonly Engine.Skeleton[] skeletons_ = new Engine.Skeleton[Skeletons];
    private readonly SkeletonAnimationState[] states_ = new SkeletonAnimationState[Skeletons];
    private readonly SkeletonMeshBuilder mesh_ = new();

    // The plain loop's copy of the same pose data.
    private readonly int[] parent_ = new int[Bones];
    private readonly float[] setupX_ = new float[Bones];
    private readonly float[] keyValues_ = new float[Bones * 3];
    private readonly float[] time_ = new float[Skeletons];
    /// <summary>
    /// Six floats per bone: a 2×2 matrix row by row, then x and y. Bone 3 of skeleton 2 starts at 2
    /// * 180 + 18 = 378.
    /// </summary>
    private readonly float[] world_ = new float[Skeletons * Bones * 6];

    [GlobalSetup]
    public void Setup()
    {
        var bones = new List<BoneData>();
        var timelines = new List<SkeletonTimeline>();
        for (int b = 0; b < Bones; b++)
        {
            // A binary tree: bones 1 and 2 hang from 0, bone 29 from 14. A parent's index is below
            // its child's, so bones[parent_[b]] already exists here and PlainLoop can compose in
            // one pass.
            parent_[b] = b == 0 ? -1 : (b - 1) / 2;
            setupX_[b] = b == 0 ? 0f : 1f;
            bones.Add(new BoneData(b, "b" + b, b == 0 ? null : bones[parent_[b]]) { X = setupX_[b] });
            // Bone 2 gets -15, 30, -15 degrees; equal first and last keys let the loop wrap
            // without a jump.
            for (int k = 0; k < 3; k++)
                keyValues_[b * 3 + k] = (b + 1) * (k == 1 ? 10f : -5f);
            timelines.Add(new BoneTimeline(b, BoneProperty.Rotation, KeyTimes, keyValues_[(b * 3)..(b * 3 + 3)],
                [KeyEase.Linear, KeyEase.Linear, KeyEase.Linear]));
        }
        var texture = new Texture(16, 16);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 16, 16), new System.Numerics.Vector2(0.5f, 0.5f));
        var slots = bones.Select((b, i) => new SlotData(i, "s" + i, b) { AttachmentName = "part" }).ToList();
        var data = new SkeletonData("bench", bones, slots);
        var skin = new Skin("default");
        foreach (var slot in slots)
            skin.Add(slot.Index, new RegionAttachment("part", sprite, 0.5f, 0f, 0f, 1f, 1f, 1f, 0.25f));
        data.Skins.Add(skin);
        data.AddAnimation(new SkeletonClip("wave", timelines));
        for (int s = 0; s < Skeletons; s++)
        {
            skeletons_[s] = new Engine.Skeleton(data);
            states_[s] = new SkeletonAnimationState(data);
            // Start times run from 0 to 0.99, spreading the skeletons over the one-second clip.
            states_[s].SetAnimation(0, "wave", loop: true).TrackTime = s * 0.01f;
            time_[s] = s * 0.01f;
        }
        RuntimePose();
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        for (int s = 0; s < Skeletons; s++)
        {
            float t = time_[s] + Step;
            // One subtraction is enough, as Step is far below 1; t stays under 1, so key + 1 never
            // passes the last key.
            if (t >= 1f) t -= 1f;
            time_[s] = t;
            int key = t < 0.5f ? 0 : 1;
            // At t = 0.75, key is 1 and u is 0.5, so bone 0 turns halfway from 10 to -5 degrees:
            // 2.5.
            float u = (t - KeyTimes[key]) / (KeyTimes[key + 1] - KeyTimes[key]);
            int w = s * Bones * 6;
            for (int b = 0; b < Bones; b++)
            {
                float a0 = keyValues_[b * 3 + key], a1 = keyValues_[b * 3 + key + 1];
                var (sin, cos) = MathF.SinCos((a0 + (a1 - a0) * u) * MathUtil.Deg2Rad);
                float la = cos, lc = sin, lb = -sin, ld = cos;
                int o = w + b * 6;
                if (parent_[b] < 0)
                {
                    (world_[o], world_[o + 1], world_[o + 2], world_[o + 3], world_[o + 4], world_[o + 5]) = (la, lb, lc, ld, setupX_[b], 0f);
                    continue;
                }
                int p = w + parent_[b] * 6;
                float pa = world_[p], pb = world_[p + 1], pc = world_[p + 2], pd = world_[p + 3];
                world_[o] = pa * la + pb * lc;
                world_[o + 1] = pa * lb + pb * ld;
                world_[o + 2] = pc * la + pd * lc;
                world_[o + 3] = pc * lb + pd * ld;
                // The local y offset is 0, so the pb and pd terms drop out of the translation.
                world_[o + 4] = pa * setupX_[b] + world_[p + 4];
                world_[o + 5] = pc * setupX_[b] + world_[p + 5];
            }
        }
    }

    [Benchmark]
    public void RuntimePose()
    {
        for (int s = 0; s < Skeletons; s++)
        {
            var skeleton = skeletons_[s];
            states_[s].Update(Step);
            // The reset must come before Apply, which would otherwise pose over last frame's
            // result; world transforms come last because they depend on the finished local pose.
            skeleton.SetToSetupPose();
            states_[s].Apply(skeleton);
            skeleton.UpdateWorldTransform();
        }
    }

    [Benchmark]
    public void RuntimePoseAndMesh()
    {
        RuntimePose();
        for (int s = 0; s < Skeletons; s++)
            mesh_.Build(skeletons_[s], 0.001f);
    }
}
