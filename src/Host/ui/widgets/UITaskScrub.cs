using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// A scratch card: touch points erase the alpha of <see cref="mask_pic_image"/>'s picture with the
/// brush of <see cref="brush_image"/> (its texture's alpha is the strength, its rectangle the size in
/// pixels). Both rectangles are expected to pivot at their bottom-left corner, since local
/// coordinates are used as pixel positions. <see cref="Init"/> must run before the first scratch.
/// </summary>
public sealed class UITaskScrub : Behaviour
{
    public Canvas? canvas;
    public RawImage? mask_pic_image;
    public RawImage? brush_image;
    internal RectTransform? brush_rect;
    internal RectTransform? mask_pic_rect;
    internal float[] brush_alpha = [];
    internal Color32[] all_color = [];
    internal Color32[] default_all_color = [];
    internal float scrub_pixel_count;
    internal int total_pixel_count;
    internal Texture? new_mask_pic;

    protected override void OnCreate() => MakeCopy();

    /// <summary>Restores the picture as loaded and forgets what was erased.</summary>
    public void Init()
    {
        MakeCopy();
        if (new_mask_pic == null)
            return;
        all_color = (Color32[])default_all_color.Clone();
        new_mask_pic.SetPixels32(all_color);
        new_mask_pic.Apply();
        scrub_pixel_count = 0f;
    }

    /// <summary>Erases under the brush centred on the screen point <paramref name="touch_point"/>.</summary>
    public void UpdateMaskPic(Vector2 touch_point)
    {
        if (new_mask_pic == null || mask_pic_rect == null || brush_rect == null || all_color.Length == 0)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(mask_pic_rect, touch_point, canvas?.WorldCamera, out var local))
            return;
        int bw = (int)brush_rect.Rect.Width, bh = (int)brush_rect.Rect.Height;
        int pw = new_mask_pic.Width, ph = new_mask_pic.Height;
        float sx = pw / mask_pic_rect.Rect.Width, sy = ph / mask_pic_rect.Rect.Height;
        for (int j = 0; j < bh; j++)
        {
            for (int i = 0; i < bw; i++)
            {
                int px = (int)Math.Clamp(sx * (local.X - bw / 2 + i), 0f, pw - 1);
                int py = (int)Math.Clamp(sy * (local.Y - bh / 2 + j), 0f, ph - 1);
                ref var pixel = ref all_color[px + py * pw];
                float a = pixel.A / 255f;
                float d = a - brush_alpha[i + j * bw];
                if (a > 0f && d <= 0f)
                    scrub_pixel_count += 1f;
                pixel.A = (byte)(Math.Clamp(d, 0f, 1f) * 255f);
            }
        }
        new_mask_pic.SetPixels32(all_color);
        new_mask_pic.Apply();
    }

    /// <summary>The share of the picture's initially visible pixels erased so far.</summary>
    public float GetScrubPercent() => scrub_pixel_count / total_pixel_count;

    void MakeCopy()
    {
        if (new_mask_pic != null || mask_pic_image?.Texture is not { } picture || brush_image?.Texture is not { } brush)
            return;
        mask_pic_rect = mask_pic_image.SceneObject.GetComponent<RectTransform>();
        brush_rect = brush_image.SceneObject.GetComponent<RectTransform>();
        if (mask_pic_rect == null || brush_rect == null)
            return;
        default_all_color = picture.GetPixels32();
        total_pixel_count = default_all_color.Count(static c => c.A != 0);
        new_mask_pic = new Texture(picture.Width, picture.Height) { Name = picture.Name + " (scratched)" };
        new_mask_pic.SetPixels32(default_all_color);
        new_mask_pic.Apply();
        mask_pic_image.Texture = new_mask_pic;
        SampleBrush(brush);
    }

    void SampleBrush(Texture brush)
    {
        int bw = (int)brush_rect!.Rect.Width, bh = (int)brush_rect.Rect.Height;
        brush_alpha = new float[Math.Max(0, bw) * Math.Max(0, bh)];
        float sx = brush.Width / brush_rect.Rect.Width, sy = brush.Height / brush_rect.Rect.Height;
        for (int y = 0; y < bh; y++)
        {
            for (int x = 0; x < bw; x++)
            {
                int tx = (int)Math.Clamp(sx * x, 0f, brush.Width - 1);
                int ty = (int)Math.Clamp(sy * y, 0f, brush.Height - 1);
                brush_alpha[x + y * bw] = brush.GetPixel32(tx, ty).A / 255f;
            }
        }
    }
}
