namespace Moonhost.Engine;

/// <summary>
/// Fades and gates a subtree: <see cref="Alpha"/> multiplies the alpha of everything beneath at draw
/// time (no mesh rebuild; kept as set, clamped only when drawn); <see cref="BlocksRaycasts"/> false
/// makes everything beneath unhittable; <see cref="Interactable"/> false makes controls beneath
/// non-interactable. <see cref="IgnoreParentGroups"/> starts a fresh chain here.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [EditorField] float alpha = 1f;
    [EditorField] bool interactable = true;
    [EditorField] bool blocksRaycasts = true;
    [EditorField] bool ignoreParentGroups;

    /// <summary>Kept as set; the product down the hierarchy is clamped to [0, 1] when drawn.</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            if (alpha == value)
                return;
            alpha = value;
            InvalidateCanvas();
        }
    }

    /// <summary>False makes the controls beneath non-interactable.</summary>
    public bool Interactable { get => interactable; set { interactable = value; SceneChanged(); } }

    /// <summary>False lets pointer input pass through everything beneath.</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set { blocksRaycasts = value; SceneChanged(); } }

    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            ignoreParentGroups = value;
            InvalidateCanvas();
        }
    }

    /// <summary>Whether controls under <paramref name="t"/> may be used: every enabled group up to the first that ignores its parents allows it.</summary>
    public static bool AllowsInteraction(Transform t) => Walk(t, static g => g.Interactable);

    /// <summary>Whether graphics under <paramref name="t"/> may be hit: every enabled group up to the first that ignores its parents blocks raycasts.</summary>
    public static bool AllowsRaycasts(Transform t) => Walk(t, static g => g.BlocksRaycasts);

    static bool Walk(Transform t, Func<CanvasGroup, bool> allows)
    {
        for (Transform? at = t; at != null; at = at.Parent)
        {
            var components = at.SceneObject.components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup group || !group.IsActiveAndEnabled)
                    continue;
                if (!allows(group))
                    return false;
                if (group.IgnoreParentGroups)
                    return true;
            }
        }
        return true;
    }

    protected internal override void OnEnable() => InvalidateCanvas();

    protected internal override void OnDisable() => InvalidateCanvas();

    void InvalidateCanvas() => SceneObject.GetComponentInParent<Canvas>()?.InvalidateBatch();
}
