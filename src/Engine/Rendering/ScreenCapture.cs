namespace Moonhost.Engine;

/// <summary>
/// Reads the drawn frame back into textures. Call it at the end of the frame (an end-of-frame
/// routine or later in the frame), after everything is rendered and before it is presented.
/// </summary>
public static class ScreenCapture
{
    /// <summary>Copies the screen pixels of <paramref name="area"/> into <paramref name="target"/> at (destX, destY); call Apply to upload.</summary>
    public static void ReadInto(Texture target, RectInt area, int destX = 0, int destY = 0)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (area.IsEmpty)
            return;
        var pixels = new Color32[area.Width * area.Height];
        RenderSystem.Current.Device.ReadPixels(null, area, pixels);
        target.SetPixels32(destX, destY, area.Width, area.Height, pixels);
    }

    /// <summary>The whole screen as a new RGB texture (already applied).</summary>
    public static Texture Capture()
    {
        var device = RenderSystem.Current.Device;
        var texture = new Texture(device.FramebufferWidth, device.FramebufferHeight, TextureFormat.Rgb24) { Name = "Screen capture" };
        ReadInto(texture, new RectInt(0, 0, texture.Width, texture.Height));
        texture.Apply();
        return texture;
    }
}
