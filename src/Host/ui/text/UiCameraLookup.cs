using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>The camera that draws the interface: the camera of the root object "/UICamera".</summary>
internal static class UiCameraLookup
{
    public const string Path = "/UICamera";

    public static Camera? Find() => SceneObject.Find(Path)?.GetComponent<Camera>();
}
