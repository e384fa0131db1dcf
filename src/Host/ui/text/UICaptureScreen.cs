using System.Collections;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// Captures the whole drawn screen into a texture on request, at the end of the frame. The scripts
/// poll <see cref="IsShoot"/> and then fetch the texture; the previous one is dropped when a new
/// capture starts.
/// </summary>
[CustomLuaClass]
public sealed class UICaptureScreen : Behaviour
{
    internal Texture? texture_2d_;
    internal Routine? cur_co_;
    internal bool is_shoot_;

    /// <summary>Starts a capture unless one is pending.</summary>
    public void StartScreenShoot()
    {
        // A routine stopped from outside (StopAllRoutines) never reaches its end; it no longer counts as pending.
        if (cur_co_ is { IsDone: false })
            return;
        texture_2d_ = null;
        is_shoot_ = false;
        cur_co_ = StartRoutine(Capture());
    }

    public bool IsShoot() => is_shoot_;

    public Texture? GetTexture() => texture_2d_;

    IEnumerator Capture()
    {
        // The pending mark goes however the routine ends, or a capture that failed would leave every
        // later request ignored.
        try
        {
            yield return WaitEndOfFrame.Instance;
            int width = Screen.Width, height = Screen.Height;
            var texture = new Texture(width, height, TextureFormat.Rgb24) { Name = "Screen capture" };
            ScreenCapture.ReadInto(texture, new RectInt(0, 0, width, height));
            texture.Apply();
            texture_2d_ = texture;
            is_shoot_ = true;
        }
        finally
        {
            cur_co_ = null;
        }
    }
}
