using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// A strip of colour bands under a slider: between each pair of neighbouring stops one quad whose
/// corners take the two stops, so the GPU blends the gradient. The bands are drawn around the
/// centre of the rectangle, which expects its pivot there.
/// </summary>
public sealed class UIColorLayer : MaskableGraphic
{
    public Slider? slider_;
    public bool is_vertical;
    internal Color[] colors_ = [];
    internal Vector2 rect_size_;

    protected override void OnCreate() => rect_size_ = RectTransform.Rect.Size;

    public void SetColor(Color[] colors)
    {
        colors_ = colors;
        MarkDirty();
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        rect_size_ = RectTransform.Rect.Size;
        int k = colors_.Length - 1;
        if (k <= 0)
            return;
        float w = rect_size_.X, h = rect_size_.Y;
        for (int i = 0; i < k; i++)
        {
            Color32 first = colors_[i], second = colors_[i + 1];
            if (is_vertical)
            {
                float top = h / 2 - i * h / k, bottom = h / 2 - (i + 1) * h / k;
                AddBand(mesh, -w / 2, top, w / 2, bottom, first, first, second, second);
            }
            else
            {
                float left = -w / 2 + i * w / k, right = -w / 2 + (i + 1) * w / k;
                AddBand(mesh, left, h / 2, right, -h / 2, first, second, second, first);
            }
        }
    }

    static void AddBand(UiMesh mesh, float left, float top, float right, float bottom,
        Color32 topLeft, Color32 topRight, Color32 bottomRight, Color32 bottomLeft) =>
        mesh.AddQuad(
            UiVertex.At(new Vector3(left, top, 0), topLeft, Vector2.Zero),
            UiVertex.At(new Vector3(right, top, 0), topRight, Vector2.Zero),
            UiVertex.At(new Vector3(right, bottom, 0), bottomRight, Vector2.Zero),
            UiVertex.At(new Vector3(left, bottom, 0), bottomLeft, Vector2.Zero));

    /// <summary>
    /// The strip's colour under the slider's value: the blend of the two stops around it, the last
    /// stop at the far end. No stops give a clear colour and a single stop gives itself, since there
    /// is no band to blend across. A vertical strip reads downwards from its top band, where stop 0 is
    /// drawn; a strip without extent gives its first stop.
    /// </summary>
    public Color GetColor()
    {
        if (colors_.Length == 0)
            return Color.Clear;
        if (colors_.Length == 1)
            return colors_[0];
        int k = colors_.Length - 1;
        float value = slider_ is { IsAlive: true } s ? s.Value : 0;
        float extent = is_vertical ? rect_size_.Y : rect_size_.X;
        float p = extent * value;
        float unit = extent / k;
        if (unit == 0)
            return colors_[0];
        int index = (int)(p / unit);
        float t = p % unit / unit;
        if (p >= extent)
        {
            index -= 1;
            t += 1;
        }
        index = Math.Clamp(index, 0, k - 1);
        return colors_[index] * (1 - t) + colors_[index + 1] * t;
    }
}
