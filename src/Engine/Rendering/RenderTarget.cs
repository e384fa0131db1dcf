namespace Moonhost.Engine;

/// <summary>
/// A texture that cameras draw into. Its pixels live on the device; reading them back goes through
/// <see cref="IRenderDevice.ReadPixels"/> into the CPU copy (rows bottom-up like every texture).
/// </summary>
public sealed class RenderTarget : Texture
{
    public RenderTarget(int width, int height) : base(width, height) => Name = "RenderTarget";

    public override bool IsRenderTarget => true;

    /// <summary>Whether the last frame drew into this target (the device sets it).</summary>
    public bool HasContent { get; internal set; }
}
