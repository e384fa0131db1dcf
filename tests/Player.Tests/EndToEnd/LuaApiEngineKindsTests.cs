/*
 * Has the player write its Lua API reference into a temporary folder, then looks in the file of
 * each listed class for one declaration that must be there. The text has to match exactly,
 * including the indentation of enum values.
 */
namespace Moonhost.Tests.Player.EndToEnd;

public class LuaApiEngineKindsTests
{
    // One member a script would name first, per engine kind of the application, rendering and input services.
    private static readonly (string Class, string Member)[] Kinds =
    [
        ("SystemInfo", "---@field deviceUniqueIdentifier string static"),
        ("PlayerPrefs", "function PlayerPrefs.SetInt(key, value)"),
        ("Profiler", "function Profiler.BeginSample(name)"),
        ("QualitySettings", "function QualitySettings.SetQualityLevel(index)"),
        ("RenderSettings", "---@field ambientLight Color static"),
        ("MaterialPropertyBlock", "function MaterialPropertyBlock:SetColor(name, value)"),
        ("RenderTarget", "---@class RenderTarget : Texture"),
        ("TextMesh", "---@field anchor Alignment"),
        ("SkinWeights", "---@enum SkinWeights"),
        ("Rect", "---@field xMax number"),
        ("LayoutPadding", "---@field left integer"),
        ("Alignment", "    MiddleCenter = 4,"),
        ("Touch", "---@field fingerId integer"),
        ("TouchPhase", "    Began = 0,"),
        ("OnScreenKeyboard", "function OnScreenKeyboard.Open(text, multiline, characterLimit)"),
        ("MaskableGraphic", "---@field maskable boolean"),
    ];

    [Fact]
    public void The_reference_lists_every_engine_kind_with_its_members()
    {
        string folder = Path.Combine(Path.GetTempPath(), "moonhost-lua-api-kinds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = PlayerProcess.Run(["--lua-api", folder]);
            Assert.True(result.ExitCode == 0, result.All);
            // Each class has its own file, named after it. Assert.All goes through the whole list
            // before failing, so one run reports all missing members, and a missing file counts
            // against its own class.
            Assert.All(Kinds, kind => Assert.Contains(kind.Member, File.ReadAllText(Path.Combine(folder, kind.Class + ".lua"))));
        }
        finally
        {
            // The folder may be missing when the player failed before writing; deleting it then
            // would throw and hide the real failure.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
