/*
 * Runs the packed demo game in a real headless player with an update set in its data folder, and
 * reads the game log to see whose scripts ran. Each test packs version 1 as the base package,
 * edits the source to version 2, and packs again into the data folder against that base. The
 * player is given the base package, not the source, so the changed script can reach it only
 * through the update.
 */
using Moonhost.Pack;

namespace Moonhost.Tests.Player.EndToEnd;

public class ContentUpdateTests
{
    [Fact]
    public void An_update_set_in_the_data_folder_replaces_the_packages_scripts()
    {
        using var demo = new DemoCopy();
        string package = Path.Combine(demo.Root, "demo.zip");
        Packer.Run(new PackOptions(demo.Source) { OutputFolder = Path.Combine(demo.Root, "base"), PackagePath = package });

        // Version 2 changes one chunk of the second script pack; the update carries only what differs.
        string game = Path.Combine(demo.Source, "game.json");
        // The replacement needs this exact text in game.json; with other spacing the version would
        // silently stay 1.
        File.WriteAllText(game, File.ReadAllText(game).Replace("\"version\": 1", "\"version\": 2"));
        File.WriteAllText(Path.Combine(demo.Source, "scripts_m", "demo", "build_info.lua"), "return { pack = \"the update\" }\n");
        Packer.Run(new PackOptions(demo.Source) { OutputFolder = Path.Combine(demo.Root, "next"), UpdateFolder = demo.Data, BasePackage = package });

        var result = PlayerProcess.Run(["--headless", "--frames", "130", "--data", demo.Data, package]);

        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains("demo: GameInit, scripts from the update", demo.GameLog);
        Assert.Contains("demo: screen Login", demo.GameLog);
        // The interface bundle is the same in both versions, so its absence here shows that the
        // update holds only differences.
        Assert.False(File.Exists(Path.Combine(demo.Data, "Linux", "ui.abd")), "unchanged bundles stay in the package");
    }

    // The game configures a public key: the packer's signed update takes over, an unsigned one (or one
    // signed by another key) is refused with a warning naming the signature file, and the package runs.
    [Theory]
    [InlineData("signed", true)]
    [InlineData("unsigned", false)]
    [InlineData("other key", false)]
    public void A_game_with_an_update_key_runs_only_update_sets_signed_by_it(string signing, bool used)
    {
        using var demo = new DemoCopy();
        string key = Path.Combine(demo.Root, "update-key.pem");
        var output = new StringWriter();
        Assert.Equal(0, PackCommandLine.Run(["--new-key", key], output, new StringWriter()));
        // Splitting at quotation marks puts quoted strings at odd indexes, so index 3 is the
        // second quoted string of the output, used as the public key.
        string publicKey = output.ToString().Split('"')[3];
        string game = Path.Combine(demo.Source, "game.json");
        // The key goes in before the base is packed, so the package itself carries it. The version
        // text stays intact for the replacement that follows.
        File.WriteAllText(game, File.ReadAllText(game).Replace("\"version\": 1,", $"\"version\": 1,\n  \"update_key\": \"{publicKey}\","));
        string package = Path.Combine(demo.Root, "demo.zip");
        Packer.Run(new PackOptions(demo.Source) { OutputFolder = Path.Combine(demo.Root, "base"), PackagePath = package });

        File.WriteAllText(game, File.ReadAllText(game).Replace("\"version\": 1", "\"version\": 2"));
        File.WriteAllText(Path.Combine(demo.Source, "scripts_m", "demo", "build_info.lua"), "return { pack = \"the update\" }\n");
        string other = Path.Combine(demo.Root, "other-key.pem");
        if (signing == "other key")
            Assert.Equal(0, PackCommandLine.Run(["--new-key", other], new StringWriter(), new StringWriter()));
        // The unsigned case gives null, so the update is packed without a signing key.
        string? signingKey = signing switch { "signed" => key, "other key" => other, _ => null };
        Packer.Run(new PackOptions(demo.Source) { OutputFolder = Path.Combine(demo.Root, "next"), UpdateFolder = demo.Data, BasePackage = package, SigningKeyFile = signingKey });

        var result = PlayerProcess.Run(["--headless", "--frames", "130", "--data", demo.Data, package]);

        // A refused update must not stop the game: the exit code is 0 and the Login screen is
        // reached in all three cases.
        Assert.True(result.ExitCode == 0, result.All);
        Assert.Equal(used, demo.GameLog.Contains("demo: GameInit, scripts from the update"));
        Assert.Contains("demo: screen Login", demo.GameLog);
        // The warning and the update's scripts exclude each other: a signed set gives the script
        // line and no warning, the other two give the warning and no script line.
        Assert.Equal(!used, demo.GameLog.Contains("_AssetBundleSet.sig' cannot be read"));
    }
}
