namespace Moonhost.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything after all cameras, in screen pixels; no camera.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in front of a camera (its own, else the one on the root object "UICamera") and drawn by it.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle in the world, drawn by every camera that sees its layer.</summary>
    WorldSpace,
}

public enum CanvasScaleMode
{
    /// <summary>The scale factor is <see cref="Canvas.ScaleFactor"/> as set.</summary>
    ConstantPixelSize,
    /// <summary>The scale factor follows the screen size against <see cref="Canvas.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize,
}
