using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Colours the graphic beside it with a two-colour linear gradient along <see cref="angle"/>
/// (degrees counter-clockwise from +x; 90 runs bottom to top), over the whole element or inside
/// every triangle on its own. The gradient replaces the vertex colours, alpha included.
/// </summary>
public sealed class UIFadeColor : MeshModifier
{
    public bool is_whole_rect = true;
    public Color start_color = new(0, 0, 0, 1);
    public Color end_color = new(1, 0, 0, 1);
    public float angle = 90;
    readonly List<UiVertex> ui_v_list = [];

    public override void ModifyMesh(UiMesh mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        float a = angle * 0.017453292f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        ui_v_list.Clear();
        mesh.GetTriangleStream(ui_v_list);
        if (is_whole_rect)
            ColourWhole(d);
        else
            ColourTriangles(d);
        mesh.SetTriangleStream(ui_v_list);
    }

    void ColourWhole(Vector2 d)
    {
        if (ui_v_list.Count == 0)
            return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in ui_v_list)
        {
            var p = new Vector2(v.Position.X, v.Position.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var c = (min + max) / 2;
        float m = MathF.Max(MathF.Abs(d.X * (max.X - c.X) + d.Y * (max.Y - c.Y)), MathF.Abs(d.X * (min.X - c.X) + d.Y * (max.Y - c.Y)));
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ui_v_list);
        for (int i = 0; i < span.Length; i++)
            span[i].Color = ColourAt(Project(d, span[i], c), m);
    }

    void ColourTriangles(Vector2 d)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ui_v_list);
        for (int i = 0; i + 2 < span.Length; i += 3)
        {
            var p0 = new Vector2(span[i].Position.X, span[i].Position.Y);
            var p1 = new Vector2(span[i + 1].Position.X, span[i + 1].Position.Y);
            var p2 = new Vector2(span[i + 2].Position.X, span[i + 2].Position.Y);
            var c = (Vector2.Min(p0, Vector2.Min(p1, p2)) + Vector2.Max(p0, Vector2.Max(p1, p2))) / 2;
            float q0 = Project(d, span[i], c), q1 = Project(d, span[i + 1], c), q2 = Project(d, span[i + 2], c);
            float m = MathF.Max(MathF.Abs(q0), MathF.Max(MathF.Abs(q1), MathF.Abs(q2)));
            span[i].Color = ColourAt(q0, m);
            span[i + 1].Color = ColourAt(q1, m);
            span[i + 2].Color = ColourAt(q2, m);
        }
    }

    static float Project(Vector2 d, in UiVertex v, Vector2 c) => d.X * (v.Position.X - c.X) + d.Y * (v.Position.Y - c.Y);

    /// <summary>
    /// The colour for projection <paramref name="q"/> within ±<paramref name="m"/>. An element or
    /// triangle without extent along the direction (zero size, a collapsed placeholder quad) has
    /// no gradient to spread, so it takes the middle colour instead of dividing by zero.
    /// </summary>
    Color32 ColourAt(float q, float m)
    {
        float factor = m > 0 ? (q / m + 1) * 0.5f : 0.5f;
        return Color.Lerp(start_color, end_color, factor);
    }
}
