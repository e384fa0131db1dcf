using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Shows one frame of a sprite sheet of <see cref="x_count_"/> columns × <see cref="y_count_"/> rows. Frames run
/// row by row from the top row down, left to right within a row; progress 0 is the top-left frame and
/// progress 1 the bottom-right one.
/// </summary>
public sealed class EffectSpriteAnim : EffectMaterialAnimBase
{
    public string param_name_ = "_MainTex";
    public int x_count_ = 1;
    public int y_count_ = 1;
    public bool support_ui_ = true;
    public RawImage? image_;

    public override void Play()
    {
        image_ = EffectTextureRect.FindImage(this, support_ui_, image_);
        base.Play();
    }

    public override void SetAnim(float time, float process)
    {
        var (offset, size) = Frame(x_count_, y_count_, process);
        EffectTextureRect.Apply(this, image_, param_name_, offset, size);
    }

    /// <summary>The texture offset and size of the frame at progress <paramref name="p"/>.</summary>
    public static (Vector2 Offset, Vector2 Size) Frame(int columns, int rows, float p)
    {
        float x = Math.Max(1, columns), y = Math.Max(1, rows);
        // Progress 1 lands one row past the last; the sheet ends on its last frame, not outside it.
        float row = Math.Clamp(MathF.Floor(y * p), 0f, y - 1f);
        float column = Math.Clamp(MathF.Floor((y * p - row) * x), 0f, x - 1f);
        return (new Vector2(column / x, (y - row - 1f) / y), new Vector2(1f / x, 1f / y));
    }
}
