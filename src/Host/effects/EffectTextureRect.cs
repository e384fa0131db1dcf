using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>Where the sprite-sheet and texture-offset animations write: the raw image's texture rectangle when
/// there is one, otherwise the texture offset and scale of a property on every material.</summary>
internal static class EffectTextureRect
{
    public static RawImage? FindImage(EffectMaterialAnimBase effect, bool supportUi, RawImage? current) =>
        supportUi ? effect.SceneObject.GetComponent<RawImage>() : current;

    public static void Apply(EffectMaterialAnimBase effect, RawImage? image, string paramName, Vector2 offset, Vector2 scale)
    {
        if (image != null)
        {
            image.UvRect = new Rect(offset, scale);
            return;
        }
        foreach (var m in effect.GetMats())
        {
            m.SetTextureOffset(paramName, offset);
            m.SetTextureScale(paramName, scale);
        }
    }
}
