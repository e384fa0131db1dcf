using System.Numerics;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// A radar-style chart: a regular fan of spokes from the pivot, spoke i scaled by value i (1 reaches
/// half the rectangle's width). A new set of values can grow from the centre over <see cref="ANIM_TIME"/>.
/// Spokes stand a whole number of degrees apart, so a count that does not divide 360 leaves a
/// wider last gap.
/// </summary>
[CustomLuaClass]
public sealed class UIPolygon : MaskableGraphic
{
    [DoNotToLua] public const float ANIM_TIME = 0.2f;
    [DoNotToLua] public int sides_;
    [DoNotToLua] public int rot_;
    [DoNotToLua] public float radius_;
    [DoNotToLua] public List<float>? cur_list;
    [DoNotToLua] public List<float>? target_list;
    [DoNotToLua] public bool is_play_anim_;
    [DoNotToLua] public float cur_time_;

    /// <summary>
    /// Draws <paramref name="values"/>: grown from zero when <paramref name="is_anim"/>, else at once,
    /// drawing the very list passed in, so later changes to it show at the next rebuild.
    /// </summary>
    [DoNotToLua]
    public void SetValue(List<float> values, bool is_anim)
    {
        target_list = values;
        sides_ = values.Count;
        is_play_anim_ = is_anim;
        if (is_anim)
        {
            cur_list = new List<float>(new float[values.Count]);
            cur_time_ = 0;
        }
        else
        {
            cur_list = values;
        }
        MarkDirty();
    }

    /// <summary>The scripts' form: their table arrives as a fresh array, so the chart keeps its own list.</summary>
    public void SetValue(float[] values, bool is_anim) => SetValue(new List<float>(values), is_anim);

    protected override void Update()
    {
        if (!is_play_anim_)
            return;
        cur_time_ += Time.DeltaTime;
        float t;
        if (cur_time_ >= ANIM_TIME)
        {
            is_play_anim_ = false;
            t = 1;
        }
        else
        {
            t = cur_time_ / ANIM_TIME;
        }
        if (cur_list is not null && target_list is not null)
            for (int i = 0; i < cur_list.Count && i < target_list.Count; i++)
                cur_list[i] = t * target_list[i];
        MarkDirty();
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        radius_ = 0.5f * RectTransform.Rect.Width;
        Color32 c = Color;
        mesh.AddVertex(UiVertex.At(Vector3.Zero, c, Vector2.Zero));
        if (sides_ < 1)
            return;
        int step = 360 / sides_;
        for (int i = 0; i < sides_; i++)
        {
            float a = (step * i + rot_) * 0.017453292f;
            float length = cur_list is not null && i < cur_list.Count ? radius_ * cur_list[i] : radius_;
            mesh.AddVertex(UiVertex.At(new Vector3(length * MathF.Cos(a), length * MathF.Sin(a), 0), c, Vector2.Zero));
        }
        for (int k = 1; k < sides_; k++)
            mesh.AddTriangle(0, k, k + 1);
        mesh.AddTriangle(0, sides_, 1);
    }
}
