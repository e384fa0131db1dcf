/*
 * Checks the events a light animation puts in the shared GameEventMgr queue as it plays.
 * Activating the object starts it, each frame adds one event with the component's id and a colour,
 * and deactivating adds a last one with null in its place. GetAllEvents empties the queue as it
 * reads, so each test drains it once and inspects the result.
 */
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Effects;

// The light colour travels through the process-wide event queue.
[Collection(ProcessWideStateCollection.Name)]
public sealed class EffectLightAnimTests : IDisposable
{
    readonly HostEngine _engine = new(frameTime: 0.25f);
    readonly GameEventMgr _mgr = GameEventMgr.GetInstance();

    /// <summary>
    /// The queue outlives a test, so leftovers are drained here and again in Dispose; otherwise
    /// they would upset the counts.
    /// </summary>
    public EffectLightAnimTests() => _mgr.GetAllEvents();

    public void Dispose()
    {
        _mgr.GetAllEvents();
        _engine.Dispose();
    }

    [Fact]
    public void Every_step_sends_the_colour_times_intensity_and_switching_off_sends_no_colour()
    {
        var go = new SceneObject("Torch");
        go.SetActive(false);
        var light = go.AddComponent<EffectLightAnim>();
        var gradient = new ColorGradient();
        gradient.SetKeys([new GradientColorKey(new Color(1, 0.5f, 0), 0f), new GradientColorKey(new Color(1, 0.5f, 0), 1f)],
            [new GradientAlphaKey(0.8f, 0f), new GradientAlphaKey(0.8f, 1f)]);
        light.color_ = gradient;
        light.light_ = new Curve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 2f, 2f, 2f));
        go.SetActive(true);
        _engine.Context.RunFrames(2);
        go.SetActive(false);

        var events = _mgr.GetAllEvents();
        Assert.Equal(4, events.Length);   // the play, two frames, the switch-off
        Assert.All(events, e =>
        {
            Assert.Equal(GameEventMgr.ET_EffectEvent, e.event_type_);
            Assert.Equal("LightAnim", e.event_tag_);
            Assert.Equal(light.InstanceId, e.params_![0]);
        });
        Assert.Equal(new Color(1, 0.5f, 0, 0.8f), events[2].params_![1]);   // intensity 1 at half time; alpha kept
        Assert.Equal(new object?[] { light.InstanceId, null }, events[3].params_);
        Assert.Equal(0.5f, light.cur_time_);
        Assert.True(light.is_play_);   // switching off leaves the playhead running for a later activation
    }

    [Fact]
    public void The_default_light_sends_white()
    {
        var light = new SceneObject("Lamp").AddComponent<EffectLightAnim>();
        // No frame has run: adding the component to an active object already plays it and sends
        // one event.
        var first = Assert.Single(_mgr.GetAllEvents());
        Assert.Equal(new object[] { light.InstanceId, Color.White }, first.params_!);
    }
}
