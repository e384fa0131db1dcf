using Moonhost.Host;
using Moonhost.Scripting;
using Moonhost.Tests.Script;

namespace Moonhost.Tests.Host.Native.Tls;

/// <summary>The channel's settings come from the game, and its workers end with the state that made it.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class MockSslLifetimeTests : IDisposable
{
    public void Dispose()
    {
        MockSsl.PinSettings = null!;
        GameSettings.Current = null!;
    }

    // Nothing set by hand: the pin is the one in the package's game.json, which only the main thread
    // (with its engine context) can read.
    [Fact]
    public void The_pin_of_the_games_settings_authenticates_the_server()
    {
        using var peer = new OpenSslPeer();
        var pin = new TlsPinSettings(null, Xor: 0x5a, Add: 7);
        string package = Directory.CreateTempSubdirectory("moonhost-tls-game-").FullName;
        File.WriteAllText(Path.Combine(package, "game.json"),
            $$"""{ "tls": { "pin": "{{pin.DigestOf(peer.PublicKey)}}", "xor": "0x5a", "add": 7 } }""");
        using var engine = new HostEngine(packagePath: package);
        engine.Context.MakeCurrent();
        GameSettings.Current = null!;
        MockSsl.PinSettings = null!;

        using (var run = new ScriptRun(MockSslLuaTests.Pump.Replace("PORT", peer.Port.ToString())))
            Assert.Equal("dcba\n", run.Global("result"));
        Assert.DoesNotContain(engine.Messages, m => m.Text.Contains("engine context"));
    }

    [Fact]
    public void Channels_dropped_without_Destroy_end_their_workers_when_their_state_closes()
    {
        MockSsl.PinSettings = TlsPinSettings.None;
        int threadsBefore = System.Diagnostics.Process.GetCurrentProcess().Threads.Count;
        var channels = new List<MockSsl>();
        for (int restart = 0; restart < 200; restart++)
        {
            using var state = new LuaContext();
            state.Init();
            MockSslManualWrap.reg(state.RawState);
            Assert.True(state.DoString("channel = MockSsl() channel:Init('moonhost.test')"));
            channels.Add(Assert.IsType<MockSsl>(state.GetObject("channel")));
        }
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (channels.Any(c => c.WorkersRunning) && DateTime.UtcNow < deadline)
            Thread.Sleep(20);
        Assert.DoesNotContain(channels, c => c.WorkersRunning);
        // Leaked workers would be 200 threads; other tests running meanwhile make a few.
        int threadsAfter = System.Diagnostics.Process.GetCurrentProcess().Threads.Count;
        Assert.True(threadsAfter < threadsBefore + 50, $"{threadsBefore} threads before, {threadsAfter} after");
    }
}
