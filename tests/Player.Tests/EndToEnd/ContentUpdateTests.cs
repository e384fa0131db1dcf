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
        File.WriteAllText(game, File.ReadAllText(game).Replace("\"version\": 1", "\"version\": 2"));
        File.WriteAllText(Path.Combine(demo.Source, "scripts_m", "demo", "build_info.lua"), "return { pack = \"the update\" }\n");
        Packer.Run(new PackOptions(demo.Source) { OutputFolder = Path.Combine(demo.Root, "next"), UpdateFolder = demo.Data, BasePackage = package });

        var result = PlayerProcess.Run(["--headless", "--frames", "130", "--data", demo.Data, package]);

        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains("demo: GameInit, scripts from the update", demo.GameLog);
        Assert.Contains("demo: screen Login", demo.GameLog);
        Assert.False(File.Exists(Path.Combine(demo.Data, "Linux", "ui.abd")), "unchanged bundles stay in the package");
    }
}
