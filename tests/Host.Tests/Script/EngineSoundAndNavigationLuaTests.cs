/*
 * Checks audio playback, generated clips and navigation queries as a script uses them. Each test
 * runs one main chunk through ScriptRun, which leaves its findings in Lua globals for the C#
 * assertions. The playback test goes on running frames of 0.05 s and further chunks in the same
 * Lua state, so source and clip are globals there. Expected times, block sizes and path corners
 * follow from the numbers inside the chunks.
 */
using Moonhost.Engine;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Script;

/// <summary>Scripts play sound and ask for paths through the bound engine classes.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class EngineSoundAndNavigationLuaTests : IDisposable
{
    private readonly HostEngine _engine = new(frameTime: 0.05f);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_script_plays_a_source_and_reads_its_state_over_frames()
    {
        var device = new SilentAudioDevice();
        // Installed before the script runs, so that the master volume the script sets can be read
        // back from this device.
        AudioSystem.For(_engine.Context).Device = device;
        // 1000 mono samples at 1000 per second make a clip of exactly 1 s. In the pcall, source is
        // passed as the first argument, so the missing clip is argument 2 in the error text.
        using var run = new ScriptRun("""
            local samples = {}
            for i = 1, 1000 do samples[i] = math.sin(i / 10) * 0.5 end
            clip = AudioClip.FromSamples('beep', samples, 1, 1000)
            source = SceneObject('speaker'):AddComponent(AudioSource)
            source.clip = clip
            source.volume = 0.5
            source:Play()
            source:PlayOneShot(clip, 0.5)
            AudioListener.volume = 0.8
            started = source.isPlaying
            length = clip.length
            no_clip_ok, no_clip_err = pcall(source.PlayOneShot, source, nil)
            """);
        Assert.Equal((true, 1.0), (run.Global("started"), run.Global("length")));
        Assert.Equal(false, run.Global("no_clip_ok"));
        Assert.StartsWith("Moonhost.Scripting.LuaArgumentException: Argument 2: expected a AudioClip, got nil.", (string)run.Global("no_clip_err")!);
        Assert.Equal(0.8f, device.MasterVolume);

        // Six frames of 0.05 s put the source at 0.3 s; the 1 s one-shot is still sounding, so the
        // count is 1.
        _engine.Context.RunFrames(6);
        // DoString returning true shows that the chunk ran through. The loop flag is set before
        // UnPause, so the source resumes already looping.
        Assert.True(run.Server.luaState!.DoString("""
            time_after = source.time
            one_shots = source.oneShotCount
            source:Pause()
            paused = source.isPaused and not source.isPlaying
            source.loop = true
            source:UnPause()
            """));
        Assert.Equal(0.3, Math.Round((double)run.Global("time_after")!, 3));
        Assert.Equal((1L, true), (run.Global("one_shots"), run.Global("paused")));

        // Twenty frames add 1.0 s, exactly one clip length: 0.3 + 1.0 wraps round to 0.3. Since
        // that equals the earlier reading, isPlaying is checked too.
        _engine.Context.RunFrames(20);
        Assert.True(run.Server.luaState!.DoString("wrapped = source.time; still = source.isPlaying"));
        Assert.Equal((0.3, true), (Math.Round((double)run.Global("wrapped")!, 3), run.Global("still")));
    }

    [Fact]
    public void A_script_generates_a_clip_through_its_reader_and_position_callbacks()
    {
        // The 5000 samples are asked for during Create in blocks of at most 4096, so the reader
        // sees 4096 and then 904, after a position callback with 0. The length is 5000 / 8000 =
        // 0.625 s. Asking for a streamed clip without a reader is an error.
        using var run = new ScriptRun("""
            reads, sizes, positions = 0, {}, {}
            local clip = AudioClip.Create('gen', 5000, 1, 8000, false,
                function(data) reads = reads + 1; sizes[reads] = #data end,
                function(position) positions[#positions + 1] = position end)
            length, streamed = clip.length, clip.isStreamed
            first_size, second_size, first_position = sizes[1], sizes[2], positions[1]
            missing_ok, missing_err = pcall(AudioClip.Create, 'gen', 10, 1, 8000, true)
            """);
        Assert.Equal((2L, 4096L, 904L, 0L), (run.Global("reads"), run.Global("first_size"), run.Global("second_size"), run.Global("first_position")));
        Assert.Equal((0.625, false), (run.Global("length"), run.Global("streamed")));
        Assert.Equal(false, run.Global("missing_ok"));
        Assert.Contains("needs a reader callback", (string)run.Global("missing_err")!);
    }

    [Fact]
    public void A_script_builds_a_floor_and_asks_for_a_path_and_the_nearest_point()
    {
        // The straight line to the target would cross x = 1 at z = 1.15, outside the L, so the
        // path bends at (1, 1) and has three corners. The sample point at x = 5 is 3 units from
        // the edge at x = 2, within the limit of 4. The last start point, z = 5, is about 3 units
        // off the floor and yields an invalid path. LuaOut stands for the out parameter, which
        // comes back as a second result.
        using var run = new ScriptRun("""
            -- An L of three unit cells: (0..1, 0..1), (1..2, 0..1), (1..2, 1..2) in x and z.
            local floor = SceneObject('floor'):AddComponent(NavMeshSurface)
            floor:SetGeometry({
                Vector3(0, 0, 0), Vector3(1, 0, 0), Vector3(1, 0, 1), Vector3(0, 0, 1),
                Vector3(2, 0, 0), Vector3(2, 0, 1), Vector3(2, 0, 2), Vector3(1, 0, 2),
            }, { 0, 1, 2, 0, 2, 3, 1, 4, 5, 1, 5, 2, 2, 5, 6, 2, 6, 7 })
            rebuilt = 0
            NavMesh.onPreUpdate = function() rebuilt = rebuilt + 1 end
            local path = NavMeshPath()
            found = NavMesh.CalculatePath(Vector3(0.5, 0, 0.5), Vector3(1.5, 0, 1.8), path)
            complete = path.status == NavMeshPathStatus.PathComplete
            local corners = path.corners
            corner_count, bend_x, bend_z = #corners, corners[2].x, corners[2].z
            local ok, nearest = NavMesh.SamplePosition(Vector3(5, 0, 0.5), 4, LuaOut)
            sampled, nearest_x = ok, nearest.x
            far_found = NavMesh.CalculatePath(Vector3(0.5, 0, 5), Vector3(0.5, 0, 0.5), path)
            invalid = path.status == NavMeshPathStatus.PathInvalid
            """);
        // The callback is assigned after SetGeometry and still counts 1, so the surface is built
        // later than that call, and once for all three queries.
        Assert.Equal((true, true, 1L), (run.Global("found"), run.Global("complete"), run.Global("rebuilt")));
        // Around the inner corner of the L at (1, 1).
        Assert.Equal((3L, 1.0, 1.0), (run.Global("corner_count"), run.Global("bend_x"), run.Global("bend_z")));
        Assert.Equal((true, 2.0), (run.Global("sampled"), run.Global("nearest_x")));
        Assert.Equal((false, true), (run.Global("far_found"), run.Global("invalid")));
    }
}
