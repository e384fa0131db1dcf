namespace Moonhost.Engine;

/// <summary>
/// A graphic that masks above it clip (images, raw images, text). Turning <see cref="Maskable"/> off
/// lets it draw and be hit outside every mask above it, as a badge that pokes out of a scrolling list.
/// </summary>
public abstract class MaskableGraphic : Graphic
{
    /// <summary>Whether masks above clip it; off, it draws and is hit outside them.</summary>
    [EditorField] bool maskable = true;

    public bool Maskable
    {
        get => maskable;
        set
        {
            if (maskable == value)
                return;
            maskable = value;
            Canvas?.InvalidateBatch();
            SceneChanged();
        }
    }
}
