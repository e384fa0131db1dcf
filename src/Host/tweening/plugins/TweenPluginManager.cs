using System.Numerics;

namespace Moonhost.Host.Tweening;

/// <summary>Hands out the one plugin of each value type, created on first request.</summary>
public static class TweenPluginManager
{
    // Plugins are stateless, so a second instance made by a racing first request would be harmless.
    private static FloatPlugin? float_plugin_;
    private static Vector2Plugin? vector2_plugin_;
    private static Vector3Plugin? vector3_plugin_;

    /// <summary>The plugin whose value and option types match, or null when there is none.</summary>
    public static TweenPlugin<T1, T2, TPlugOptions>? GetDefaultPlugin<T1, T2, TPlugOptions>()
        where TPlugOptions : struct
    {
        if (typeof(T1) == typeof(float) && typeof(T2) == typeof(float))
        {
            return (float_plugin_ ??= new FloatPlugin()) as TweenPlugin<T1, T2, TPlugOptions>;
        }
        if (typeof(T1) == typeof(Vector3) && typeof(T2) == typeof(Vector3))
        {
            return (vector3_plugin_ ??= new Vector3Plugin()) as TweenPlugin<T1, T2, TPlugOptions>;
        }
        if (typeof(T1) == typeof(Vector2) && typeof(T2) == typeof(Vector2))
        {
            return (vector2_plugin_ ??= new Vector2Plugin()) as TweenPlugin<T1, T2, TPlugOptions>;
        }
        return null;
    }
}
