namespace Moonhost.Engine;

/// <summary>
/// Cross-checks of cached values guarded by change stamps. With the application switch
/// "Moonhost.Engine.CheckCaches" on (test runs), a cache whose stamp says "unchanged" is rebuilt
/// anyway and compared, so a change that forgot to bump its stamp fails loudly instead of drawing
/// or hitting stale geometry.
/// </summary>
internal static class CacheChecks
{
    public const string SwitchName = "Moonhost.Engine.CheckCaches";

    public static readonly bool Enabled = AppContext.TryGetSwitch(SwitchName, out bool on) && on;
}

/// <summary>A cache was about to serve a value that no longer matches the scene (a change did not bump its stamp).</summary>
public sealed class StaleCacheException : InvalidOperationException
{
    public StaleCacheException(string message)
        : base(message)
    {
    }
}
