/*
 * Drives effect components from Lua and checks the outcome on the C# side. Each test builds the
 * scene first, because GameInit looks its objects up by name when ScriptRun runs the script.
 * Values the script leaves in globals are read back through run.Global, and the engine's frames
 * then carry on the animation the script started.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;
using Moonhost.Tests.Script;

namespace Moonhost.Tests.Effects;

// The script server runs with the process-wide module opener.
[Collection(ProcessWideStateCollection.Name)]
public sealed class EffectScriptTests : IDisposable
{
    readonly HostEngine _engine = new(frameTime: 0.25f);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Scripts_drive_any_effect_animation_through_the_shared_clock()
    {
        var image = new SceneObject("Glow").AddComponent<Image>();
        var effect = image.SceneObject.AddComponent<EffectColorAnim>();
        var gradient = new ColorGradient();
        gradient.SetKeys([new GradientColorKey(Color.Black, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
        // Black to white makes the red channel equal to the progress along the gradient, so one
        // channel is enough to check it.
        effect.color_ = gradient;

        using var run = new ScriptRun("""
            function GameInit()
              local fx = SceneObject.Find('Glow'):GetComponent('EffectAnimBase')
              fx.is_loop_ = false
              fx.time_ = 2
              fx:SetSpeed(4)
              speed = fx:GetSpeed()
              fx:Play()
              fx:SetTime(1)
              half = fx.cur_time_
              fx:SetAnim(0, 0.25)
              has_curve = fx.process_ ~= nil
            end
            """);

        Assert.Equal(4.0, run.Global("speed"));
        Assert.Equal(1.0, run.Global("half"));
        Assert.Equal(true, run.Global("has_curve"));
        // The script stopped at 1 s of 2 s. Red is 0.25 and not 0.5 because the curve from SetAnim
        // bends the progress before the gradient is read.
        Assert.Equal(0.25f, image.Color.R, 5);
        _engine.Context.RunFrame();   // 1 s past the middle at speed 4: exactly the end
        Assert.Equal(1f, image.Color.R, 5);
        // Landing exactly on the end, 1 + 4 * 0.25 = 2, shows the last colour but does not stop
        // the effect; only going past it does.
        Assert.True(effect.is_play_);
        _engine.Context.RunFrame();   // past it: stopped
        Assert.False(effect.is_play_);
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void Scripts_place_the_end_points_of_a_line_effect_and_get_an_error_for_bad_arguments()
    {
        var line = new SceneObject("Laser").AddComponent<LineRenderer>();
        line.SceneObject.AddComponent<EffectLine>();

        using var run = new ScriptRun("""
            function GameInit()
              local laser = SceneObject.Find('Laser'):GetComponent('EffectLine')
              laser:SetPosition(1, 2, 3, 4, 5, 6)
              ok, err = pcall(laser.SetPosition, laser, 'far')
            end
            """);

        Assert.Equal(new Vector3(1, 2, 3), line.GetPosition(0));
        Assert.Equal(new Vector3(4, 5, 6), line.GetPosition(1));
        // Bad arguments must surface as a Lua error that pcall can catch, with a text as its
        // message.
        Assert.Equal(false, run.Global("ok"));
        Assert.IsType<string>(run.Global("err"));
    }
}
