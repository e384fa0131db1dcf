using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>Keeps the scene's global fog off while the camera it sits on renders the user interface.</summary>
[CustomLuaClass]
public sealed class UICamera : Behaviour
{
    [DoNotToLua] public bool enable_fog;

    protected override void OnBeforeRender(Camera camera)
    {
        if (camera.SceneObject != SceneObject)
            return;
        enable_fog = Fog.Enabled;
        Fog.Enabled = false;
    }

    protected override void OnAfterRender(Camera camera)
    {
        if (camera.SceneObject != SceneObject)
            return;
        Fog.Enabled = enable_fog;
    }
}
