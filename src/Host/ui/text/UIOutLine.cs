using System.Numerics;
using System.Runtime.InteropServices;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Draws an outline around the graphic beside it: several copies of its mesh, moved around a ring
/// (or two) of offsets and recoloured, drawn beneath the unchanged mesh. The offsets are computed
/// when the component is activated; a change of <see cref="quality"/> or <see cref="offset"/> shows
/// from the next activation.
/// </summary>
public sealed class UIOutLine : MeshModifier
{
    public enum SampleQuality
    {
        Low_X8 = 0,
        Normal_X12 = 1,
        High_X18 = 2,
        VeryHigh_X26 = 3,
    }

    // Indexed by quality: copies in the first ring, and rings; each further ring has two copies more.
    static readonly int[] sFirstRingSize = [8, 12, 8, 12];
    static readonly int[] sRingCount = [1, 1, 2, 2];
    const float TwoPi = 6.2831855f;

    public Color color = new(0, 0, 0, 1);
    public Vector2 offset = new(-2, -2);
    readonly List<UiVertex> vertex_list = [];
    readonly List<Vector2> offset_pos_list = [];
    public SampleQuality quality = SampleQuality.Low_X8;

    /// <summary>The copy offsets of the last activation, in drawing order.</summary>
    public IReadOnlyList<Vector2> Offsets => offset_pos_list;

    protected override void OnEnable()
    {
        base.OnEnable();
        ComputeOffsets();
    }

    void ComputeOffsets()
    {
        int q = (int)quality;
        bool known = q >= 0 && q < sFirstRingSize.Length;
        int ringSize = known ? sFirstRingSize[q] : 0;
        int rings = known ? sRingCount[q] : 0;
        offset_pos_list.Clear();
        for (int j = 1; j <= rings; j++)
        {
            if (ringSize != 0)
            {
                float step = TwoPi / ringSize;
                // The first ring is turned by half a step, so its copies fall between the second ring's.
                float angle = step * (j == 2 ? 0 : j) * 0.5f;
                for (int k = 0; k < ringSize; k++)
                {
                    offset_pos_list.Add(new Vector2(offset.X / rings * j * MathF.Cos(angle), offset.Y / rings * j * MathF.Sin(angle)));
                    angle += step;
                }
            }
            ringSize += 2;
        }
    }

    public override void ModifyMesh(UiMesh mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0)
            return;
        mesh.GetTriangleStream(vertex_list);
        mesh.Clear();
        int count = vertex_list.Count;
        int copies = offset_pos_list.Count;
        // The untouched vertices go last, so the element itself is drawn on top of every copy;
        // copy i fills slots [i·V, (i+1)·V) in the order of the offsets.
        CollectionsMarshal.SetCount(vertex_list, count * (copies + 1));
        var all = CollectionsMarshal.AsSpan(vertex_list);
        var source = all.Slice(copies * count, count);
        all[..count].CopyTo(source);
        Color32 outline = color;
        for (int i = 0; i < copies; i++)
        {
            var o = offset_pos_list[i];
            var target = all.Slice(i * count, count);
            source.CopyTo(target);
            for (int j = 0; j < target.Length; j++)
            {
                ref var v = ref target[j];
                v.Position.X += o.X;
                v.Position.Y += o.Y;
                v.Color = new Color32(outline.R, outline.G, outline.B, (byte)(outline.A * v.Color.A / 255));
            }
        }
        mesh.SetTriangleStream(vertex_list);
    }
}
