/*
 * Drives a skeleton animation from Lua with a fixed frame time and checks the pose, the track
 * state and the callbacks. The constructor creates the walker, Start runs a script whose GameInit
 * finds it by name, and Frames then advances script and engine together. Start must come before
 * Frames or Global, since both use the script run it stores.
 */
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;
using Moonhost.Tests.Script;

namespace Moonhost.Tests.Skeletons;

/// <summary>Scripts play skeleton animations, mix them and hear of completions and events.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class SkeletonScriptTests : IDisposable
{
    /// <summary>
    /// An eighth of a second per frame is exact in binary, so times add up without rounding: 8
    /// frames make exactly one second.
    /// </summary>
    readonly HostEngine _engine = new(frameTime: 0.125f);
    readonly SkeletonAnimation _walker;
    ScriptRun? _run;

    public SkeletonScriptTests() => _walker = WalkerFixture.Create("walker");

    public void Dispose()
    {
        // The script server goes first, while the engine it works with still exists. The run is
        // null if a test fails before Start.
        _run?.Dispose();
        _engine.Dispose();
    }

    object? Global(string name) => _run!.Global(name);

    // The script server calls GameInit as it starts.
    void Start(string main) => _run = new ScriptRun(main);

    void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The script runs before the engine's frame, so an animation it sets already advances
            // in that same frame. A test's script must define GameUpdate, even if empty.
            _run!.Server.luaState!.DoString("GameUpdate()");
            _engine.Context.RunFrame();
        }
    }

    [Fact]
    public void A_script_plays_an_animation_mixes_into_another_and_hears_completions_and_events()
    {
        // The mix time must be set before the switch to walk in the third update, as it governs
        // that change.
        Start("""
            log = {}
            function GameInit()
              anim = SceneObject.Find('walker'):GetComponent('SkeletonAnimation')
              state = anim.animationState
              state.trackCompleted = function(track, name) log[#log + 1] = 'complete ' .. track .. ' ' .. name end
              state.eventFired = function(name, number, text)
                log[#log + 1] = string.format('event %s %g %s', name, number, text)
              end
              state:SetMix('idle', 'walk', 0.5)
              anim.animationName = 'idle'
              frames = 0
            end
            function GameUpdate()
              frames = frames + 1
              if frames == 3 then state:SetAnimation(0, 'walk', true) end
              current = anim.animationName
              joined = table.concat(log, '|')
            end
            """);

        Frames(3);   // idle for two frames, then walk is set before the third
        Assert.Empty(_engine.Errors);
        var leg = _walker.Skeleton!.FindBone("leg")!;
        var track = _walker.AnimationState!.GetCurrent(0)!;
        Assert.Equal("walk", track.AnimationName);
        // Only 0.125 s of the 0.5 s mix has passed, so idle is still attached to the track.
        Assert.Equal("idle", track.MixingFrom!.AnimationName);
        // 0.125 s into walk and a quarter of the way through the mix: a quarter of walk's 10°.
        Assert.Equal(2.5f, leg.Rotation, 3);

        Frames(14);   // walk runs 1.875 s: one completion and two steps; idle blended out before its end
        Assert.Equal("walk", Global("current"));
        // Steps fall at 0.5 s and 1.5 s, with the completion at 1 s between them. The log is
        // joined in GameUpdate, before the frame advances, so an event shows up here one frame
        // later. The 3 comes from the keyed event, 'left' from the event's definition.
        Assert.Equal("event step 3 left|complete 0 walk|event step 3 left", Global("joined"));
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void Scripts_add_a_completion_handler_with_plus_equals_and_a_bad_animation_name_is_a_lua_error()
    {
        // The table with '+=' adds a handler instead of assigning one. The failed SetAnimation is
        // made after walk has started, so the count also shows that walk kept playing.
        Start("""
            count = 0
            function GameInit()
              anim = SceneObject.Find('walker'):GetComponent('SkeletonAnimation')
              anim.animationState.trackCompleted = { '+=', function() count = count + 1 end }
              anim.animationState:SetAnimation(0, 'walk', false)
              ok, err = pcall(function() anim.animationState:SetAnimation(0, 'run', true) end)
            end
            function GameUpdate() end
            """);
        // Twelve frames are 1.5 s, past the end of the one-second walk, which does not loop and so
        // completes once.
        Frames(12);

        Assert.Equal(1L, Global("count"));
        Assert.Equal(false, Global("ok"));
        Assert.Contains("no animation 'run'; its animations are: idle, walk", (string)Global("err")!);
    }
}
