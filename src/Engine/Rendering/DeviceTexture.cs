namespace Moonhost.Engine;

/// <summary>A render device's copy of a texture: its handle and the texture version it holds.</summary>
public sealed class DeviceTexture(IRenderDevice owner, uint handle, int width, int height)
{
    public IRenderDevice Owner { get; } = owner;
    public uint Handle { get; } = handle;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int UploadedVersion { get; set; }
}
