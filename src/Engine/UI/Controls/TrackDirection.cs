namespace Moonhost.Engine;

/// <summary>Which way a slider or scrollbar value grows.</summary>
public enum TrackDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
