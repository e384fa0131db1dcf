using Moonhost.Engine;
using Moonhost.Player;

namespace Moonhost.Tests.Player.Boot;

/// <summary>
/// On the console a scene file the author broke is one line, while a fault of the engine keeps the C#
/// stack a bug report needs; both come through the real scene loader.
/// </summary>
public class ConsoleLogTests
{
    [Fact]
    public void A_bad_scene_file_is_one_line_and_a_fault_of_the_engine_keeps_its_stack()
    {
        var output = new StringWriter();
        using (var context = new EngineContext())
        {
            context.SceneSources.Register("Bad", () => """{ "objects": [ { "name": "Bad", "components": [ { "type": "TextLabel", "fontSize": "big" } ] } ] }""", "assets/UI/Bad.scene");
            context.SceneSources.Register("Faulty", () => throw new InvalidOperationException("engine fault on purpose"), "assets/UI/Faulty.scene");
            using (ConsoleLog.Install(PlayerLogLevel.Info, output))
            {
                Scenes.Load("Bad", SceneLoadMode.Additive);
                Scenes.Load("Faulty", SceneLoadMode.Additive);
                context.RunFrame();
            }
        }
        // The sink sees every thread's messages; only this test's own are looked at.
        var lines = output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();

        int bad = lines.FindIndex(l => l.StartsWith("Error: Editor data 'assets/UI/Bad.scene'", StringComparison.Ordinal));
        Assert.True(bad >= 0, output.ToString());
        Assert.Equal("Error: Editor data 'assets/UI/Bad.scene', object 'Bad', field 'fontSize': expected a number (Int32), not \"big\". Nothing of the file was loaded.", lines[bad]);
        Assert.DoesNotContain("EditorDataValues", output.ToString(), StringComparison.Ordinal);

        int faulty = lines.IndexOf("Exception: InvalidOperationException: engine fault on purpose");
        Assert.True(faulty >= 0, output.ToString());
        Assert.StartsWith("System.InvalidOperationException: engine fault on purpose", lines[faulty + 1], StringComparison.Ordinal);
        Assert.Contains(lines.Skip(faulty + 2).TakeWhile(l => l.StartsWith("   at ", StringComparison.Ordinal)),
            l => l.StartsWith("   at Moonhost.Engine.SceneLoader.", StringComparison.Ordinal));
    }
}
