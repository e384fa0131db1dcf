namespace Moonhost.Engine;

/// <summary>
/// Rewrites a graphic's mesh after the graphic built it. Every modifier on the graphic's object runs
/// on every rebuild, in component order, whether enabled or not: each one checks itself.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(UiMesh mesh);
}

/// <summary>A mesh modifier component: enabling or disabling it makes its graphic rebuild.</summary>
public abstract class MeshModifier : Behaviour, IMeshModifier
{
    /// <summary>The graphic on the same object, if any.</summary>
    protected Graphic? Graphic => SceneObject.GetComponent<Graphic>();

    public abstract void ModifyMesh(UiMesh mesh);

    protected internal override void OnEnable() => Graphic?.MarkDirty();

    protected internal override void OnDisable() => Graphic?.MarkDirty();
}
