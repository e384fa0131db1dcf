using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A drawable UI element: it builds a mesh of UI vertices in its rectangle's local space (relative to
/// the pivot), which mesh modifiers on the same object may rewrite. Changes mark it dirty; the mesh
/// is rebuilt once, in the frame's canvas update. Override <see cref="OnPopulateMesh"/> to draw
/// something else than a plain quad. In editor data the settings of graphics, canvases and
/// renderers are named as their properties in camel case ("color", "raycastTarget", "fillAmount").
/// </summary>
public abstract class Graphic : Behaviour
{
    readonly UiMesh _mesh = new();
    [EditorField] Color color = Color.White;
    [EditorField] Material? material;
    [EditorField] bool raycastTarget = true;
    bool _dirty = true;

    /// <summary>The tint multiplied with the sprite, texture or glyphs; the whole colour of a flat image.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color == value)
                return;
            color = value;
            MarkDirty();
        }
    }

    /// <summary>The material set on this graphic, or none (then the default UI material draws it).</summary>
    public Material? Material
    {
        get => material;
        set
        {
            material = value;
            MarkDirty();
        }
    }

    /// <summary>The material drawing uses: the one set, else the default UI material.</summary>
    public Material MaterialForRendering => material is { IsAlive: true } m ? m : Material.DefaultUi;

    /// <summary>The material drawing uses, the default being <paramref name="system"/>'s (no look-up of the current context).</summary>
    internal Material MaterialIn(RenderSystem system) => material is { IsAlive: true } m ? m : system.DefaultUiMaterial;

    /// <summary>The texture drawn with: the material's main texture, else white. Images and text use their own.</summary>
    public virtual Texture MainTexture => material?.MainTexture ?? Texture.White;

    /// <summary>Whether the UI event system may hit this graphic.</summary>
    public bool RaycastTarget { get => raycastTarget; set { raycastTarget = value; SceneChanged(); } }

    /// <summary>Draw order within its canvas from the last frame drawn (higher is on top); −1 before it was drawn.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    public RectTransform RectTransform => SceneObject.RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The mesh of the last rebuild (with modifiers applied).</summary>
    public UiMesh Mesh => _mesh;

    /// <summary>Grows with every rebuild, so batches built from the old mesh know they are stale.</summary>
    public int MeshVersion { get; private set; }

    public bool IsDirty => _dirty;

    /// <summary>Whether the render system holds this graphic in its rebuild queue (so it is queued once).</summary>
    internal bool QueuedForRebuild { get; set; }

    /// <summary>The root canvas that drew this graphic last (its slot there is <see cref="Depth"/>); none before it was drawn.</summary>
    internal Canvas? BatchedBy { get; set; }

    /// <summary>The render (counted from 0) for which the render system last listed this graphic as marked; −1 before any.</summary>
    internal int MarkedInRender { get; set; } = -1;

    /// <summary>The rectangle the current mesh was built for (during <see cref="OnPopulateMesh"/>: the one it is being built for).</summary>
    internal Rect BuiltRect { get; private set; }

    /// <summary>Asks for a mesh rebuild in this frame's canvas update.</summary>
    public void MarkDirty()
    {
        _dirty = true;
        // Records a structure change; the render system counts it as a mark only when both happen.
        SceneChanged();
        if (IsAlive && SceneObject is { } o && o.IsAlive)
            (_system ??= RenderSystem.For(Context)).MarkDirty(this);
    }

    RenderSystem? _system;

    /// <summary>Builds the mesh and runs the mesh modifiers now.</summary>
    public void Rebuild()
    {
        _dirty = false;
        BuiltRect = RectTransform.Rect;
        _mesh.Clear();
        OnPopulateMesh(_mesh);
        // Straight over the object's few components: most graphics have no modifier, and a kept list
        // would need its own stamp for every component added or removed.
        var components = SceneObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IMeshModifier modifier)
                continue;
            try
            {
                modifier.ModifyMesh(_mesh);
            }
            catch (Exception e)
            {
                Log.Exception(e, modifier as EngineObject ?? this);
            }
        }
        MeshVersion++;
        (_system ??= RenderSystem.For(Context)).NoteRebuild();
    }

    /// <summary>Fills the mesh; the default is one quad over the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(UiMesh mesh)
    {
        var r = BuiltRect;
        Color32 c = Color;
        mesh.AddQuad(r.X, r.Y, r.X + r.Width, r.Y + r.Height, 0, 0, 1, 1, c);
    }

    /// <summary>
    /// Whether a hit at <paramref name="screenPoint"/> counts: the point lies in the rectangle, and
    /// every raycast filter and canvas group from this object up allows it. Alpha does not matter.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!RaycastTarget || !IsActiveAndEnabled)
            return false;
        if (!RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera))
            return false;
        if (!CanvasGroup.AllowsRaycasts(Transform))
            return false;
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not IRaycastFilter filter)
                    continue;
                if (filter is Behaviour { IsActiveAndEnabled: false })
                    continue;
                if (filter is RectMask && this is MaskableGraphic { Maskable: false })
                    continue;
                if (!filter.IsRaycastLocationValid(screenPoint, eventCamera))
                    return false;
            }
        }
        return true;
    }

    /// <summary>Sets the rectangle to the content's natural size (a sprite's pixels, say); nothing by default.</summary>
    public virtual void SetNativeSize() { }

    protected internal override void OnEnable()
    {
        MarkDirty();
        Canvas?.InvalidateBatch();
    }

    protected internal override void OnDisable() => Canvas?.InvalidateBatch();

    protected internal override void OnRectSizeChanged() => MarkDirty();
}
