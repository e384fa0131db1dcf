namespace Moonhost.Engine;

/// <summary>
/// Shows a skeleton in the world: every frame it writes the skeleton's mesh into the object's
/// <see cref="MeshFilter"/>, drawn by the object's <see cref="MeshRenderer"/> (both are added when missing).
/// When the renderer has no material it gets an unlit one with the atlas texture. This component draws
/// the skeleton as its bones are posed (by code); <see cref="SkeletonAnimation"/> also animates it.
/// </summary>
public class SkeletonRenderer : Behaviour, ISkeletonStepper
{
    [EditorField] SkeletonData? skeletonData;
    [EditorField] string initialSkin = "";
    [EditorField] float depthStep = 0.001f;
    SkeletonPlayer? _player;
    Mesh? _mesh;
    Material? _material;

    /// <summary>The data shown; setting it builds a new skeleton (and animation state).</summary>
    public SkeletonData? SkeletonData
    {
        get => skeletonData;
        set
        {
            skeletonData = value;
            _player = null;
            if (IsAlive && IsActiveAndEnabled)
                Refresh();
        }
    }

    /// <summary>The skin set when the skeleton is built; none or "" for the default skin.</summary>
    public string InitialSkin { get => initialSkin; set => initialSkin = value ?? ""; }

    /// <summary>How much nearer the viewer each slot in draw order is than the one behind it.</summary>
    public float DepthStep { get => depthStep; set => depthStep = value; }

    /// <summary>The posed skeleton, or none without data.</summary>
    public Skeleton? Skeleton => Player?.Skeleton;

    /// <summary>The mesh this component writes every frame (into its mesh filter), or none before the first frame.</summary>
    public Mesh? SkeletonMesh => _mesh;

    private protected SkeletonPlayer? Player => _player ??= skeletonData is { IsAlive: true } data ? CreatePlayer(data) : null;

    private protected virtual SkeletonPlayer CreatePlayer(SkeletonData data) => new(data, initialSkin, null, false);

    private protected virtual bool Animates => false;

    /// <summary>Writes the mesh of the skeleton as it is posed now (the frame does this once per frame).</summary>
    public void Refresh() => Step(0f);

    void ISkeletonStepper.Step(float deltaTime) => Step(deltaTime);

    void Step(float deltaTime)
    {
        if (Player is not { } player)
            return;
        player.Step(deltaTime, Animates, depthStep, this);
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        _mesh ??= new Mesh { Name = skeletonData!.Name + " Skeleton" };
        if (filter.SharedMesh != _mesh)
            filter.SharedMesh = _mesh;
        player.Mesh.WriteTo(_mesh);
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        if (player.Mesh.Texture is { } texture && (renderer.SharedMaterial == null || renderer.SharedMaterial == _material))
        {
            _material ??= new Material(Shader.Unlit) { Name = skeletonData!.Name + " Skeleton" };
            if (_material.MainTexture != texture)
                _material.MainTexture = texture;
            if (renderer.SharedMaterial != _material)
                renderer.SharedMaterial = _material;
        }
    }

    protected internal override void OnEnable()
    {
        SkeletonSystem.For(Context).Add(this);
        Refresh();
    }

    protected internal override void OnDisable() => SkeletonSystem.For(Context).Remove(this);

    protected internal override void OnDestroy()
    {
        // The filter may outlive this component (destroyed alone); it must not keep drawing a dead mesh.
        if (owner is { IsAlive: true } && GetComponent<MeshFilter>() is { } filter && filter.SharedMesh == _mesh)
            filter.SharedMesh = null;
        if (_mesh != null)
            Destroy(_mesh);
        if (_material != null)
            Destroy(_material);
    }
}
