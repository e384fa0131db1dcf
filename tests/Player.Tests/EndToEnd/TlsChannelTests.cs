/*
 * Runs a headless copy of the demo against a test TLS server, once per pin case. The pin in the
 * copy's game.json has to be settled before the player starts, because the player gets that folder
 * as its source; the log line then awaited depends on the case.
 */
using System.Text.Json.Nodes;
using Moonhost.Host;
using Moonhost.Tests.Host.Native.Tls;

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>The demo's TLS channel, packed and run by the player, against a real TLS server.</summary>
[Collection(HostileRunsCollection.Name)]
public class TlsChannelTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_demo_talks_to_the_server_its_pin_names_and_refuses_another(bool pinned)
    {
        using var peer = new OpenSslPeer();
        using var demo = new DemoCopy();
        string gameFile = Path.Combine(demo.Source, "game.json");
        var game = JsonNode.Parse(File.ReadAllText(gameFile))!;
        var pin = TlsPinSettings.Parse(null, (string?)game["tls"]!["xor"], game["tls"]!["add"]!.ToJsonString());
        // Without this step the copy keeps the pin it came with, which does not match this peer's
        // key, so the refusal is expected.
        if (pinned)
            game["tls"]!["pin"] = pin.DigestOf(peer.PublicKey);
        File.WriteAllText(gameFile, game.ToJsonString());

        // A successful reply is the sent text backwards: "tsohnoom olleh".
        string outcome = pinned ? "demo: tls reply " + new string("hello moonhost".Reverse().ToArray()) : "demo: tls failed";
        var run = RunningPlayer.StartUntil(["--headless", "--data", demo.Data,
            "--call-in", "GameEntry", "CallLua", $"{{\"cmd\":\"tls\",\"port\":{peer.Port}}}", demo.Source], outcome);
        var result = run.Terminate(TimeSpan.FromSeconds(15));

        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Contains($"demo: tls started on port {peer.Port}", result.Output);
        Assert.DoesNotContain("engine context", result.Output);
    }
}
