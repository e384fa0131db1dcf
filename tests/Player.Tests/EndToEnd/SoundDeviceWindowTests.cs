namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// The demo in a window under Xvfb, with the sound output chosen through the sound library's user
/// configuration (a home folder of the test's own): its null device, which opens and discards the sound,
/// or a card that does not exist, with no sound server to fall back on.
/// </summary>
[Collection(WindowRuns.Name)]
public class SoundDeviceWindowTests
{
    private const string Fallback = "No sound device could be opened; the game runs without sound.";

    // Without the sound library on the machine there is no device to open either way.
    private static bool SoundLibraryPresent => File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2") || File.Exists("/usr/lib/aarch64-linux-gnu/libasound.so.2");

    [Theory]
    [InlineData("pcm.!default { type null }", true)]
    [InlineData("pcm.!default { type hw card 29 }", false)]
    public void The_window_opens_a_sound_device_when_one_exists_and_otherwise_plays_silently_with_a_logged_line(string soundConfig, bool deviceExists)
    {
        using var demo = new DemoCopy();
        string home = Path.Combine(demo.Root, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), soundConfig + "\n");
        var result = PlayerProcess.Run(
            ["--fixed-dt", "0.0166667", "--frames", "160", "--data", demo.Data, demo.Source],
            display: true,
            // Window runs are slow on a loaded machine; this one needs no frame pacing, only the end.
            timeout: TimeSpan.FromSeconds(60),
            environment: new Dictionary<string, string> { ["HOME"] = home, ["PULSE_SERVER"] = "unix:" + Path.Combine(home, "no-server") });

        Assert.True(result.ExitCode == 0, result.All);
        if (deviceExists && SoundLibraryPresent)
            Assert.DoesNotContain(Fallback, result.All);
        else
            Assert.Contains(Fallback, result.All);
        // Either way the game runs on with its sound playing (or silently keeping time).
        Assert.Contains("demo: music playing (16.0 s, streamed: true)", demo.GameLog);
        Assert.Matches(@"music at \d+\.\d s, playing: true", demo.GameLog);
    }
}
