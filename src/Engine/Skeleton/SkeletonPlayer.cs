namespace Moonhost.Engine;

/// <summary>
/// The part the world and UI skeleton components share: a skeleton of their data, its animation state,
/// and the per-frame step (advance, pose, world transforms, mesh).
/// </summary>
internal sealed class SkeletonPlayer
{
    public SkeletonPlayer(SkeletonData data, string? skin, string? animation, bool loop)
    {
        Skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(skin))
            Skeleton.SetSkin(skin);
        State = new SkeletonAnimationState(data);
        if (!string.IsNullOrEmpty(animation))
            State.SetAnimation(0, animation, loop);
        Pose();
    }

    /// <summary>What the components' animation name does when set: plays it on track 0 once there is a state.</summary>
    public static string Play(SkeletonAnimationState? state, string? animation, bool loop)
    {
        animation ??= "";
        if (state != null && animation.Length > 0)
            state.SetAnimation(0, animation, loop);
        return animation;
    }

    /// <summary>What the components' time scale does when set: passes it on to the state once there is one.</summary>
    public static float ScaleTime(SkeletonAnimationState? state, float timeScale)
    {
        if (state != null)
            state.TimeScale = timeScale;
        return timeScale;
    }

    public Skeleton Skeleton { get; }
    public SkeletonAnimationState State { get; }
    public SkeletonMeshBuilder Mesh { get; } = new();
    bool _warnedTextures;

    /// <summary>
    /// Builds the mesh of the skeleton as posed now. When <paramref name="animate"/> is set the animations first
    /// move on by <paramref name="deltaTime"/> and pose the skeleton from its setup pose; otherwise the bones keep
    /// whatever local values they were given and only their world transforms are brought up to date.
    /// </summary>
    public void Step(float deltaTime, bool animate, float depthStep, EngineObject owner)
    {
        if (animate)
        {
            State.Update(deltaTime);
            Pose();
        }
        else
            Skeleton.UpdateWorldTransform();
        Mesh.Build(Skeleton, depthStep);
        if (Mesh.MixedTextures && !_warnedTextures)
        {
            _warnedTextures = true;
            Log.Warning($"Skeleton '{Skeleton.Data.Name}' shows attachments of more than one texture; all of them draw with the first. Put its sprites into one atlas.", owner);
        }
    }

    void Pose()
    {
        Skeleton.SetToSetupPose();
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }
}

/// <summary>A component that the skeleton system steps once per frame.</summary>
internal interface ISkeletonStepper
{
    void Step(float deltaTime);
}
