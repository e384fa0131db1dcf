using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Fits a full-screen panel into the device's safe area, once, on its first frame; later changes of
/// orientation or safe area are not followed.
/// </summary>
public sealed class UiAdaptScreenSafeArea : Behaviour
{
    internal RectTransform? _rectTrans;

    protected override void Start()
    {
        _rectTrans = SceneObject.GetComponent<RectTransform>();
        if (_rectTrans == null)
            return;
        _rectTrans.AnchorMin = Vector2.Zero;
        _rectTrans.AnchorMax = Vector2.One;
        _rectTrans.AnchoredPosition = Vector2.Zero;
        _rectTrans.SizeDelta = Vector2.Zero;
        var (min, max) = Anchors(Screen.SafeArea, Screen.NativeWidth, Screen.NativeHeight);
        _rectTrans.AnchorMin = min;
        _rectTrans.AnchorMax = max;
    }

    /// <summary>The anchors that frame <paramref name="safe"/> on a screen of width × height pixels.</summary>
    internal static (Vector2 Min, Vector2 Max) Anchors(Rect safe, int width, int height) =>
        (new Vector2(safe.X / width, safe.Y / height),
         new Vector2((safe.X + safe.Width) / width, (safe.Y + safe.Height) / height));
}
