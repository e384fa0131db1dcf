namespace Moonhost.Engine;

/// <summary>
/// Everything UI caches (hit-test bounds, canvas batches) depend on beyond their own inputs: the
/// scene's versions, the materials and the screen size (camera viewports follow the window). Equal
/// stamps mean a cache built under the first is still right under the second.
/// </summary>
internal readonly record struct UiSceneStamp(int Scene, int Structure, int Materials, int ScreenWidth, int ScreenHeight)
{
    public static UiSceneStamp Of(EngineContext context) =>
        new(context.Scene.Version, context.Scene.StructureVersion, Material.ChangeCount, context.Backend.Width, context.Backend.Height);

    /// <summary>Matches no real stamp (no screen is −1 pixels wide): a cache starting with it builds on first use.</summary>
    public static UiSceneStamp None => new(int.MinValue, int.MinValue, int.MinValue, -1, -1);

    /// <summary>Nothing but transform placements can differ from <paramref name="other"/> (materials aside).</summary>
    public bool SameStructureAs(UiSceneStamp other) =>
        Structure == other.Structure && ScreenWidth == other.ScreenWidth && ScreenHeight == other.ScreenHeight;
}
