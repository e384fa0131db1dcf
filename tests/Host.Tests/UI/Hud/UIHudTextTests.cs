using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.UI.Hud;

public sealed class UIHudTextTests : IDisposable
{
    readonly HudScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Lives 1 s, rises 8 units a second, grows from 1 to 2 and fades from 1 to 0.</summary>
    UIHudText Hud(float totalTime = 1f, float timeScale = 1f)
    {
        var hud = _scene.Element<UIHudText>("Hud");
        hud.total_time_ = totalTime;
        hud.time_scale_ = timeScale;
        hud.speed_ = Curve.Constant(0f, 8f);
        hud.scale_ = HudScene.Line(1f, 2f);
        hud.alpha_ = HudScene.Line(1f, 0f);
        return hud;
    }

    // Frame k draws the text at the time reached before it, (k − 1) × 1/8 s × time scale.
    [Theory]
    [InlineData(0, 1f, 2f, 1f, 1f, true)]      // as ShowHud placed it
    [InlineData(1, 1f, 3f, 1f, 1f, true)]      // t 0, risen one frame
    [InlineData(5, 1f, 7f, 1.5f, 0.5f, true)]  // t 0.5
    [InlineData(9, 1f, 11f, 2f, 0f, true)]     // t 1: still drawn
    [InlineData(10, 1f, 11f, 2f, 0f, false)]   // past its time: hidden where it was
    [InlineData(20, 0f, 2f, 1f, 1f, true)]     // time scale 0: stands still for ever
    [InlineData(5, 2f, 12f, 2f, 0f, true)]     // twice as fast: at its end after half the time
    [InlineData(6, 2f, 12f, 2f, 0f, false)]
    public void The_text_rises_grows_and_fades_along_its_curves_and_ends_after_its_time(
        int frames, float timeScale, float y, float scale, float alpha, bool running)
    {
        var hud = Hud(timeScale: timeScale);
        hud.ShowHud(0f, 0f, 0f, 5f, 2f);
        _scene.Frames(frames);

        Assert.Equal(new Vector3(5f, y, 0f), hud.Transform.LocalPosition);
        Assert.Equal(scale, hud.Transform.LocalScale.X, 4);
        Assert.Equal(alpha, hud.SceneObject.GetComponent<CanvasGroup>()!.Alpha, 4);
        Assert.Equal(running, hud.SceneObject.ActiveSelf);
        Assert.Equal(running ? [] : ["Hud:"], _scene.Ended);
    }

    [Fact]
    public void A_text_without_lifetime_shows_its_end_state_instead_of_nan_and_then_ends()
    {
        var hud = Hud(totalTime: 0f);
        hud.ShowHud(0f, 0f, 0f, 0f, 0f);
        _scene.Frame();

        Assert.Equal(2f, hud.Transform.LocalScale.X, 4);
        Assert.Equal(0f, hud.SceneObject.GetComponent<CanvasGroup>()!.Alpha, 4);
        Assert.Equal(1f, hud.Transform.LocalPosition.Y, 4);
        _scene.Frame();
        Assert.Equal(["Hud:"], _scene.Ended);
    }

    [Theory]
    [InlineData(1000f, 0f, 0f)]   // right of the view
    [InlineData(0f, -400f, 0f)]   // below it
    [InlineData(0f, 0f, -20f)]    // behind the interface camera
    public void A_text_started_out_of_view_ends_at_once_and_only_once(float x, float y, float z)
    {
        var hud = Hud();
        hud.ShowHud(x, y, z, 0f, 0f);
        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.False(hud.is_begin_);
        hud.SceneObject.SetActive(true);
        _scene.Frames(3);
        Assert.Equal(["Hud:"], _scene.Ended);
    }

    [Fact]
    public void A_text_whose_start_leaves_the_view_ends_on_the_next_frame()
    {
        var hud = Hud();
        hud.ShowHud(0f, 0f, 0f, 0f, 0f);
        _scene.Frames(2);
        _scene.UiCamera.Transform.Position = new Vector3(2000f, 0f, -10f);
        _scene.Frame();
        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.Equal(["Hud:"], _scene.Ended);
    }
}
