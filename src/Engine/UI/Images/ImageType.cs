namespace Moonhost.Engine;

public enum ImageType
{
    Simple,
    /// <summary>Nine-patch: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>The sprite repeats at its size (its centre, when it has a border).</summary>
    Tiled,
    /// <summary>Only a part shows, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>Origin 0 = left, 1 = right.</summary>
    Horizontal,
    /// <summary>Origin 0 = bottom, 1 = top.</summary>
    Vertical,
    /// <summary>Around a corner. Origin 0 = bottom-left, 1 = top-left, 2 = top-right, 3 = bottom-right.</summary>
    Radial90,
    /// <summary>Around an edge's midpoint. Origin 0 = bottom, 1 = left, 2 = top, 3 = right.</summary>
    Radial180,
    /// <summary>Around the centre, starting from a direction. Origin 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
    Radial360,
}
