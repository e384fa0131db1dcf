/*
 * Drives particle, animator and legacy animation calls from Lua against a live engine and checks
 * what scripts and the C# objects see afterwards. Tests mostly build a scene in C#, then run
 * chunks through Lua, which find the objects by name and leave their findings in Lua globals.
 * Where time matters, frames of 0.01 s are run between chunks, so expected times are plain
 * multiples of that step. Global and Number read the results back and work only after Lua has been
 * called, because that call creates the script state.
 */
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.Events;
using Moonhost.Tests.Host;
using Moonhost.Tests.Script;

namespace Moonhost.Tests.Host.Script.Bind;

/// <summary>The particle and animation members of scene objects and animators, driven from Lua.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class EffectExtensionTests : IDisposable
{
    /// <summary>
    /// The fixed 0.01 s step is what the expected times in the tests are computed from, so changing
    /// it changes those numbers.
    /// </summary>
    private readonly HostEngine _engine = new(frameTime: 0.01f);
    /// <summary>
    /// Stays null until the first Lua call, so a test can build its scene before any script state
    /// exists.
    /// </summary>
    private ScriptRun? _run;

    public void Dispose()
    {
        // Released in reverse order of creation: the script state goes first, while the engine it
        // ran on still exists.
        _run?.Dispose();
        _engine.Dispose();
    }

    private void Lua(string code)
    {
        // Created once per test with an empty GameInit. Later chunks share its Lua state, so
        // globals such as fx or anim carry over between calls, while a chunk's locals do not.
        _run ??= new ScriptRun("function GameInit() end");
        _run.Server.luaState!.DoString(code);
    }

    private object? Global(string name) => _run!.Global(name);

    /// <summary>
    /// Accepts both Lua integers and floats, and rounds to four places so single-precision noise
    /// disappears: 0.6f widens to 0.60000002 and comes back as 0.6. A null converts to 0.
    /// </summary>
    private double Number(string name) => Math.Round(Convert.ToDouble(Global(name)), 4);

    /// <summary>A stopped system that shows exactly the given remaining lifetimes.</summary>
    private static ParticleSystem Showing(SceneObject o, params float[] remaining)
    {
        // Stopping and clearing first gives the settings below an empty system to work on. Looping
        // keeps it from running out by itself, and a rate of 0 keeps it from adding particles to
        // the given ones.
        var system = o.AddComponent<ParticleSystem>();
        system.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        system.Main.Looping = true;
        system.Emission.RateOverTime = new MinMaxCurve(0f);
        // Play comes last among the state changes, so IsEmitting is true when the caller gets the
        // system; the delay-kill test needs that to tell a stopped system from an untouched one.
        system.Play(withChildren: false);
        // The start lifetime of 200 lies above the longest remaining lifetime used here, 150.
        system.SetParticles([.. remaining.Select(r => new Particle { StartLifetime = 200f, RemainingLifetime = r })], remaining.Length);
        return system;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    /// <summary>
    /// The active systems hold 1.5, 0.4, 0.7, 150 and 0.2 seconds. 150 is not below 100 and drops
    /// out, and the inactive child's 30 is not read, so the delay is 1.5. Either excluded value
    /// would show up as a larger result.
    /// </summary>
    [Fact]
    public void BeginDelayKill_stops_the_systems_and_waits_for_the_longest_particle_read_below_100_seconds()
    {
        var fx = new SceneObject("fx");
        var a = Showing(fx, 1.5f, 0.4f, 0.7f);
        var b = Showing(Child(fx, "sparks"), 150f, 0.2f);
        var hidden = Child(fx, "hidden");
        var off = Showing(hidden, 30f);
        // Deactivated only after Showing has started the system, so that it is emitting when
        // BeginDelayKill passes it over.
        hidden.SetActive(false);
        new SceneObject("plain");

        Lua("""
            local fx = SceneObject.Find('fx')
            alive_before = fx:CheckParticleAlive()
            delay = fx:BeginDelayKill()
            fx:ClearDelayKill()
            plain_alive = SceneObject.Find('plain'):CheckParticleAlive()
            plain_delay = SceneObject.Find('plain'):BeginDelayKill()
            """);

        Assert.Equal(1.5, Number("delay"));
        Assert.Equal(true, Global("alive_before"));
        // An object with no particle system counts as alive although its delay is 0, so the two
        // answers have to be checked separately.
        Assert.Equal(true, Global("plain_alive"));
        Assert.Equal(0.0, Number("plain_delay"));
        Assert.False(a.IsEmitting);
        Assert.False(b.IsEmitting);
        Assert.True(off.IsEmitting); // inactive systems are left alone
    }

    /// <summary>
    /// The only particle lives 0.02 s and three frames cover 0.03 s, so it has died of age by the
    /// time the script asks.
    /// </summary>
    [Fact]
    public void After_the_particles_died_BeginDelayKill_returns_0_and_CheckParticleAlive_false()
    {
        var fx = new SceneObject("fx");
        var system = Showing(fx, 0.02f);
        // Kept as a Lua global because the second chunk uses fx again after the frames have run.
        Lua("fx = SceneObject.Find('fx')");
        // Ends emission without asking for a clear, which leaves the particle to expire during the
        // frames below.
        system.Stop(withChildren: false);
        _engine.Context.RunFrames(3);

        Lua("alive = fx:CheckParticleAlive(); delay = fx:BeginDelayKill()");

        Assert.Equal(false, Global("alive"));
        Assert.Equal(0.0, Number("delay"));
        Assert.True(system.IsStopped);
    }

    [Fact]
    public void ResetEffect_clears_trails_and_particles_and_SetEffectPlaySpeed_reaches_inactive_systems_and_animators()
    {
        var fx = new SceneObject("fx");
        var system = Showing(fx, 5f, 5f);
        var trail = fx.AddComponent<TrailRenderer>();
        var hidden = Child(fx, "hidden");
        var hiddenSystem = hidden.AddComponent<ParticleSystem>();
        var animator = hidden.AddComponent<Animator>();
        // Both components are added before the child is switched off; the speed must still reach
        // them, unlike BeginDelayKill, which leaves inactive systems alone.
        hidden.SetActive(false);
        // Two frames use up only 0.02 s of the 5 s lifetimes, so the particle count of 0 below is
        // the work of ResetEffect and not of ageing.
        _engine.Context.RunFrames(2);

        // The call with a string comes last and inside pcall, so the speeds of 0.25 asserted below
        // also show that the rejected argument changed nothing.
        Lua("""
            local fx = SceneObject.Find('fx')
            fx:SetEffectPlaySpeed(0.25)
            fx:ResetEffect()
            alive = fx:CheckParticleAlive()
            ok, err = pcall(function() fx:SetEffectPlaySpeed('fast') end)
            """);

        Assert.Equal(0.25f, system.Main.SimulationSpeed);
        Assert.Equal(0.25f, hiddenSystem.Main.SimulationSpeed);
        Assert.Equal(0.25f, animator.Speed);
        Assert.Equal(0, system.ParticleCount);
        Assert.Equal(0, trail.PositionCount);
        Assert.Equal(false, Global("alive"));
        Assert.Equal(false, Global("ok"));
    }

    /// <summary>Base layer: Idle (1 s loop), Attack (0.6 s), Hit (0.3 s); layer "Upper": Wave (0.5 s loop) and a second "attack" clip of 0.9 s.</summary>
    private static Animator Unit()
    {
        static AnimationClip Clip(string name, float length, WrapMode wrap)
        {
            var clip = new AnimationClip(name) { WrapMode = wrap };
            // The last key sits at the wanted length, which gives the clip its duration without
            // setting Length.
            clip.SetCurve("", "Transform", "localPosition.x", new Curve(new Keyframe(0, 0), new Keyframe(length, 1)));
            return clip;
        }
        var controller = new AnimatorController("unit");
        controller.AddLayer("Base Layer");
        controller.AddState(0, "Idle", Clip("idle", 1f, WrapMode.Loop));
        controller.AddState(0, "Attack", Clip("attack", 0.6f, WrapMode.Once));
        controller.AddState(0, "Hit", Clip("hit", 0.3f, WrapMode.Once));
        controller.AddLayer("Upper");
        controller.AddState(1, "Wave", Clip("wave", 0.5f, WrapMode.Loop));
        // State and clip names differ on purpose: this clip shares the name "attack" with the one
        // on layer 0 but lasts 0.9 s, so a lookup by clip name has two candidates.
        controller.AddState(1, "Reach", Clip("attack", 0.9f, WrapMode.Once));
        controller.AddParameter("blend", AnimatorParameterType.Float);
        var animator = new SceneObject("unit").AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// State lookups go by state name within one layer, length lookups by clip name. The looping
    /// idle and wave clips are left out of GetAllAnimLength, leaving attack and hit. For the
    /// doubled name the table holds 0.9, while GetAnimLength returns the first clip's 0.6; an
    /// unknown name gives 0.
    /// </summary>
    [Fact]
    public void The_animator_extension_reports_states_and_clip_lengths()
    {
        Unit();
        // A controller with nothing but a looping clip must produce an empty table, not nil, since
        // the script passes the result to next.
        var loopsOnly = new AnimatorController("loops");
        loopsOnly.AddLayer("Base Layer");
        loopsOnly.AddState(0, "Idle", new AnimationClip("idle") { WrapMode = WrapMode.Loop, Length = 1f });
        new SceneObject("looper").AddComponent<Animator>().RuntimeAnimatorController = loopsOnly;

        Lua("""
            local a = SceneObject.Find('unit'):GetComponent('Animator')
            attack_on_base = a:IsStateExist('Attack', 0)
            wave_on_base = a:IsStateExist('Wave', 0)
            wave_on_upper = a:IsStateExist('Wave', 1)
            lengths = a:GetAllAnimLength()
            count = 0
            for _ in pairs(lengths) do count = count + 1 end
            attack = lengths.attack
            hit = lengths.hit
            first_attack = a:GetAnimLength('attack')
            unknown = a:GetAnimLength('dance')
            local l = SceneObject.Find('looper'):GetComponent('Animator'):GetAllAnimLength()
            loops_empty = next(l) == nil
            """);

        Assert.Equal((true, false, true), (Global("attack_on_base"), Global("wave_on_base"), Global("wave_on_upper")));
        Assert.Equal(2L, Global("count"));
        Assert.Equal((0.9, 0.3), (Number("attack"), Number("hit")));
        Assert.Equal(0.6, Number("first_attack"));
        Assert.Equal(0.0, Number("unknown"));
        Assert.Equal(true, Global("loops_empty"));
    }

    [Fact]
    public void Playing_from_Lua_sets_speed_offsets_parameters_and_the_time_played()
    {
        var animator = Unit();
        // PlayAnim takes the speed 2 and a start offset of 0.1 s. PlayLayerAnim writes 0.7 into
        // the parameter named last, blend, and starts Wave on layer 1 at 0.25 s. Wave is given no
        // speed of its own, yet advances at 2 as well, as its expected time shows.
        Lua("""
            unit = SceneObject.Find('unit')
            a = unit:GetComponent('Animator')
            a:PlayAnim('Attack', 2, 0.1, 0)
            a:PlayLayerAnim('Wave', 0.7, 1, 0.25, 0, 'blend')
            """);
        _engine.Context.RunFrames(5);
        Lua("""
            attack_time = a:GetCurAnimTime(0)
            wave_time = a:GetCurAnimTime(1)
            blend = a:GetFloat('blend')
            a:SetFloatParam('blend', 0.2)
            blend_after = a:GetFloat('blend')
            a:PlayAnim('Idle', 1, 0, 0)
            """);
        // 150 frames at speed 1 make 1.5 s, half a round past the end of the 1 s loop, which
        // separates time played from position in the clip.
        _engine.Context.RunFrames(150);
        // Here PlayAnim is called on the scene object, with a fade of 0.2 and an offset of 0.05 s.
        // No frame follows, so Hit is still the next state and its time is the bare offset. Layer
        // 5 does not exist, which makes GetCurAnimTime raise an error.
        Lua("""
            idle_time = a:GetCurAnimTime(0)
            unit:PlayAnim('Hit', 0.2, 0.05)
            fading = a:IsInTransition(0)
            bad_ok = pcall(function() a:GetCurAnimTime(5) end)
            """);

        Assert.Equal(0.2, Number("attack_time"));   // 0.1 + 5 frames × 0.01 s × speed 2
        Assert.Equal(0.35, Number("wave_time"));    // 0.25 + 5 × 0.01 × 2
        Assert.Equal(0.7, Number("blend"));
        Assert.Equal(0.2, Number("blend_after"));
        Assert.Equal(1.5, Number("idle_time"));     // keeps growing over the loop
        Assert.Equal(true, Global("fading"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Hit"));
        // The offset is in seconds while NormalizedTime is a share of the 0.3 s clip, hence the
        // division, about 0.1667.
        Assert.Equal(0.05f / 0.3f, animator.GetNextAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal(false, Global("bad_ok"));

        // The generated members, optional arguments left out.
        Lua("""
            a:Play('Idle', 0, 0.25)
            jumped = a:GetCurAnimTime(0)
            a:CrossFade('Attack', 0.5)
            normalised_fade = a:IsInTransition(0)
            layers = a.layerCount
            hash_match = a:HasState(1, Animator.StringToHash('Upper.Wave'))
            """);
        // Play takes a normalised time; with the 1 s idle clip, 0.25 of the length is also 0.25 s.
        Assert.Equal(0.25, Number("jumped"));
        Assert.Equal(true, Global("normalised_fade"));
        Assert.Equal(2L, Global("layers"));
        Assert.Equal(true, Global("hash_match"));
    }

    [Fact]
    public void Scripts_drive_legacy_animations_and_clip_events_reach_them_as_ET_AnimEvent()
    {
        AnimEventReporter.Attach(_engine.Context);
        // The manager is a shared instance, so it is read once before the clip plays; the count of
        // 1 below is then about this clip's event.
        GameEventMgr.GetInstance().GetAllEvents();
        var o = new SceneObject("door");
        var legacy = o.AddComponent<LegacyAnimation>();
        // The event sits at 0.05 s of clip time. At half speed, 12 frames advance the clip by 0.06
        // s, enough to pass the event once and far from the 0.5 s loop end, where it could fire
        // again.
        Lua("""
            local clip = AnimationClip('open')
            clip.wrapMode = WrapMode.Loop
            clip.length = 0.5
            local e = AnimationEvent(0.05, 'Creak')
            e.stringParameter = 'hinge'
            e.intParameter = 7
            clip:AddEvent(e)
            anim = SceneObject.Find('door'):GetComponent('LegacyAnimation')
            anim:AddClip(clip, 'open')
            played = anim:Play('open', PlayMode.StopAll)
            anim:GetState('open').speed = 0.5
            kinds = { WrapMode.Loop, QueueMode.PlayNow, PlayMode.StopAll, AnimationBlendMode.Additive }
            """);
        _engine.Context.RunFrames(12);
        Lua("""
            playing = anim.isPlaying
            normalized = anim:GetState('open').normalizedTime
            local events = GameEventMgr.GetInstance():GetAllEvents()
            n = #events
            local e = events[1]
            kind, tag, name, text, whole = e.event_type, e.event_tag, e[1], e[2], e[4]
            """);

        Assert.Equal(true, Global("played"));
        Assert.Equal(true, Global("playing"));
        Assert.Equal(0.12, Number("normalized"));   // 12 frames × 0.01 s × 0.5 over 0.5 s
        Assert.Equal(1L, Global("n"));
        // Event type 301 carries the animated object's instance id as its tag. The cast to long is
        // needed because Lua integers arrive as long and the tuples compare boxed values.
        Assert.Equal((301L, (long)o.InstanceId), (Global("kind"), Global("tag")));
        Assert.Equal(("Creak", "hinge", 7L), (Global("name"), Global("text"), Global("whole")));
        Assert.Same(legacy, o.GetComponent<LegacyAnimation>());
    }
}
