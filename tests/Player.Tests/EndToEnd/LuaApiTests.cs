/*
 * Runs the player once with --lua-api as a child process, then reads the files it wrote into a
 * temporary folder and compares their text and names with what is expected.
 */
namespace Moonhost.Tests.Player.EndToEnd;

public class LuaApiTests
{
    [Fact]
    public void Lua_api_writes_one_annotation_file_per_bound_class_and_exits_without_a_game()
    {
        // Only a unique name is made here; the reads below succeed only if the run itself created
        // the folder.
        string folder = Path.Combine(Path.GetTempPath(), "moonhost-lua-api-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = PlayerProcess.Run(["--lua-api", folder]);
            // Checked before any file is read, so a failed run reports its console output rather
            // than a missing file.
            Assert.True(result.ExitCode == 0, result.All);
            // The classes a game script uses first, with members it names.
            Assert.Contains("---@field ET_UIOnClicked", File.ReadAllText(Path.Combine(folder, "GameEventMgr.lua")));
            Assert.Contains("function GameResourceMgr.LoadAssetAsync(", File.ReadAllText(Path.Combine(folder, "GameResourceMgr.lua")));
            Assert.Contains("---@field text string", File.ReadAllText(Path.Combine(folder, "TextLabel.lua")));
            Assert.Contains("function AudioSource:PlayOneShot(", File.ReadAllText(Path.Combine(folder, "AudioSource.lua")));
            Assert.Contains("---@field volume number static", File.ReadAllText(Path.Combine(folder, "AudioListener.lua")));
            Assert.Contains("function NavMesh.CalculatePath(", File.ReadAllText(Path.Combine(folder, "NavMesh.lua")));
            // Assert.All passes on an empty list; the named files read above rule that out.
            Assert.All(Directory.GetFiles(folder, "*.lua"), f => Assert.StartsWith("---@meta", File.ReadAllText(f)));
            // Beside the annotations: the scene schema and the component reference, and nothing else.
            Assert.Equal(["components.md", "scene.schema.json"],
                Directory.GetFiles(folder).Select(Path.GetFileName).Where(f => !f!.EndsWith(".lua", StringComparison.Ordinal)).Order());
        }
        finally
        {
            // A run that failed early may have left no folder, and deleting a missing one would
            // throw and hide the real failure.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
