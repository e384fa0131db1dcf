namespace Moonhost.Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum ClearMode
{
    SolidColor,
    DepthOnly,
    Nothing,
}
