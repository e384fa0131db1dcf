using Moonhost.Engine;
using Moonhost.Player;
using Moonhost.Tests.Player.EndToEnd;

namespace Moonhost.Tests.Player.Overlay;

/// <summary>How a logged error becomes the panel's title and the place the author looks at.</summary>
public class ErrorReportTests
{
    [Theory]
    // Lua's own position before the message.
    [InlineData("scripts/demo/ui.lua:12: attempt to index a nil value\nstack traceback:\n\t[C]: in ?", "Script error", "scripts/demo/ui.lua:12")]
    // error(message, 0) has none: the innermost frame in a game file, not the binding layer's own chunks.
    [InlineData("plain message\nstack traceback:\n\t[C]: in function 'error'\n\tsearchers.lua:19: in function <searchers.lua:15>\n\tscripts_m/demo/build_info.lua:3: in main chunk", "Script error", "scripts_m/demo/build_info.lua:3")]
    // A bundle entry of the data folder's update set names the source file too.
    [InlineData("EditorDataException: Editor data '/home/u/.local/share/g/Linux/ui.abd!Login', object 'Login/Card', field 'x': bad. Nothing of the file was loaded.", "Scene error", "assets/UI/Login.scene, object Login/Card")]
    [InlineData("EditorDataException: Editor data 'jar:file:///tmp/p!/scenes/Splash.scene': bad. Nothing of the file was loaded.", "Scene error", "scenes/Splash.scene")]
    [InlineData("moonhost: Packing '/g' failed: The game's content has 1 problem; nothing was written:\nassets/UI/Menu.scene: Menu/Play: unknown component type \"Buton\"", "Scene error", "assets/UI/Menu.scene, object Menu/Play")]
    // A host failure on a script's behalf is placed where the script asked.
    [InlineData("The file '/g/package/assets/Linux/nope.abd' does not exist. (requested at scripts/GameEntry.lua:12)", "Error", "scripts/GameEntry.lua:12")]
    [InlineData("Player preferences could not be saved to '/x': disk full", "Error", null)]
    public void The_title_and_place_come_from_the_message(string text, string title, string? place)
    {
        using var demo = new DemoCopy();
        var report = ErrorReport.From(text, "", LogKind.Error, new AuthorPaths(demo.Source));
        Assert.Equal(title, report.Title);
        Assert.Equal(place, report.Location);
        Assert.DoesNotContain("jar:file:", report.Body, StringComparison.Ordinal);
        Assert.DoesNotContain(".abd!", report.Body, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_source_folder_a_bundle_entry_is_shortened_and_an_exception_keeps_its_stack_for_the_clipboard()
    {
        var report = ErrorReport.From("EditorDataException: Editor data 'jar:file:///g/package!/assets/Linux/ui.abd!Login': bad.", "   at Moonhost.Engine.X()", LogKind.Exception, new AuthorPaths(null));
        Assert.Equal("ui.abd!Login", report.Location);
        Assert.DoesNotContain("Moonhost.Engine.X", report.Body, StringComparison.Ordinal);
        Assert.Contains("Moonhost.Engine.X", report.FullText, StringComparison.Ordinal);
    }

    /// A host call that throws raises a Lua error holding the exception's whole text; its C# frames are for a
    /// bug report, so the panel shows the exception's message and the script's traceback, and Copy keeps the frames.
    [Fact]
    public void A_host_exception_raised_in_a_script_shows_its_message_and_keeps_its_frames_for_the_clipboard()
    {
        const string text = "System.ArgumentNullException: Value cannot be null. (Parameter 'shot')\n"
            + "   at System.ArgumentNullException.Throw(String paramName)\n"
            + "   at Moonhost.Engine.AudioSource.PlayOneShot(AudioClip shot) in /src/Engine/Audio/AudioSource.cs:line 133\n"
            + "   --- End of inner exception stack trace ---\n"
            + "stack traceback:\n\t[C]: in method 'PlayOneShot'\n\tscripts/GameEntry.lua:11: in upvalue 'play_click'";
        var report = ErrorReport.From(text, "", LogKind.Error, new AuthorPaths(null));
        Assert.Equal(("Script error", "scripts/GameEntry.lua:11"), (report.Title, report.Location));
        Assert.Equal("System.ArgumentNullException: Value cannot be null. (Parameter 'shot')", report.Message);
        Assert.DoesNotContain("   at ", report.Body, StringComparison.Ordinal);
        Assert.Contains("scripts/GameEntry.lua:11: in upvalue 'play_click'", report.Body, StringComparison.Ordinal);
        Assert.Contains("at Moonhost.Engine.AudioSource.PlayOneShot(AudioClip shot)", report.FullText, StringComparison.Ordinal);
        Assert.Contains("--- End of inner exception stack trace ---", report.FullText, StringComparison.Ordinal);
    }
}
