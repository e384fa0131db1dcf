/*
 * Runs small Lua chunks against engine services such as preferences, materials, touches and render
 * settings, and compares one string per chunk with the expected text. Run starts a fresh ScriptRun
 * for the chunk, checks that the engine logged no errors and returns the Lua global named result.
 * The theory takes its chunks from Kinds, while the two facts below it cover a live touch, which
 * needs input set up in C#, and the maskable flag. A test's runs share one engine but not one Lua
 * state.
 */
using Moonhost.Engine;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Script;

/// <summary>Each engine service reached from a script through the real binding, as a game would.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class EngineServicesLuaTests : IDisposable
{
    private readonly HostEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The chunk must leave a string in the global result; a number or nil fails the type check,
    /// which is why the chunks format or concatenate their values.
    /// </summary>
    private string Run(string chunk)
    {
        using var run = new ScriptRun(chunk);
        // Checked before the result, so a logged script error is shown as itself and not as a
        // missing value.
        Assert.Empty(_engine.Errors);
        return Assert.IsType<string>(run.Global("result"));
    }

    /// <summary>
    /// Each row holds a label, a chunk and the expected text. Some values come back changed:
    /// antiAliasing set to 3 reads 2, and a keyboard opened with "abc" and a last argument of 2
    /// holds "ab". In the row with several materials, reading renderer.materials gives the renderer
    /// its own copies, so own[1] is not red, sharedMaterials then returns those copies, and blue
    /// keeps a green of 1. Rect(1, 2, 10, 20) moved to x = 5 has xMax 15 and centre y 2 + 10 = 12.
    /// </summary>
    public static TheoryData<string, string, string> Kinds => new()
    {
        {
            "system information",
            "result = string.format('%s %d %s %d', SystemInfo.operatingSystemFamily, SystemInfo.deviceType, tostring(SystemInfo.processorCount > 0), #SystemInfo.deviceUniqueIdentifier)",
            "Linux 3 true 32"
        },
        {
            "player preferences",
            """
            PlayerPrefs.SetInt("level", 4)
            PlayerPrefs.SetFloat("volume", 0.5)
            PlayerPrefs.SetString("name", "moon")
            PlayerPrefs.Save()
            result = PlayerPrefs.GetInt("level") .. " " .. PlayerPrefs.GetFloat("volume") .. " " .. PlayerPrefs.GetString("name")
              .. " " .. PlayerPrefs.GetInt("missing", 9) .. " " .. tostring(PlayerPrefs.HasKey("name"))
            """,
            "4 0.5 moon 9 true"
        },
        {
            "profiler",
            """
            Profiler.BeginSample("script work")
            Profiler.EndSample()
            local ok, err = pcall(Profiler.EndSample)
            result = tostring(ok) .. " " .. tostring(err:find("no sample open") ~= nil)
            """,
            "false true"
        },
        {
            "quality and render settings",
            """
            QualitySettings.SetQualityLevel(0)
            local low = QualitySettings.names[QualitySettings.GetQualityLevel() + 1]
            QualitySettings.antiAliasing = 3
            RenderSettings.fog = true
            RenderSettings.fogMode = FogMode.Exponential
            RenderSettings.fogDensity = 0.25
            RenderSettings.ambientLight = Color(0.5, 0.25, 1, 1)
            result = low .. " " .. QualitySettings.antiAliasing .. " " .. QualitySettings.skinWeights .. " " .. tostring(RenderSettings.fog)
              .. " " .. RenderSettings.fogMode .. " " .. RenderSettings.fogDensity .. " " .. RenderSettings.ambientLight.g
            """,
            "Low 2 1 true 1 0.25 0.25"
        },
        {
            "material property block, render target and text mesh",
            """
            local block = MaterialPropertyBlock()
            block:SetColor("_Color", Color(0, 1, 0, 1))
            local target = RenderTarget(32, 16)
            local o = SceneObject("label")
            local text = o:AddComponent(TextMesh)
            text.text = "hi there"
            text.anchor = Alignment.MiddleCenter
            text:SetPropertyBlock(block)
            local camera = SceneObject("cam"):AddComponent(Camera)
            camera.targetTexture = target
            result = string.format("%s %dx%d %d %s %s", tostring(text.hasPropertyBlock), target.width, target.height,
              text.anchor, tostring(block:GetColor("_Color").g), tostring(camera.targetTexture == target))
            """,
            "true 32x16 4 1.0 true"
        },
        {
            "several materials per renderer",
            """
            local renderer = SceneObject("quad"):AddComponent(MeshRenderer)
            local red, blue = Material(Shader.Find("Moonhost/Unlit")), Material(Shader.Find("Moonhost/Unlit"))
            red.color = Color(1, 0, 0, 1)
            renderer.sharedMaterials = { red, blue }
            local own = renderer.materials
            own[2].color = Color(0, 1, 0, 1)
            result = string.format("%d %s %s %s %g", #own, tostring(own[1] == red), tostring(renderer.material == own[1]),
              tostring(renderer.sharedMaterials[2] == own[2]), blue.color.g)
            """,
            "2 false true true 1"
        },
        {
            "rectangle, rectangle offset and text anchor",
            """
            local r = Rect(1, 2, 10, 20)
            r.x = 5
            local pad = LayoutPadding(1, 2, 3, 4)
            pad.left = 7
            result = string.format("%g %g %s %d %d %d", r.xMax, r.center.y, tostring(r:Contains(Vector2(6, 3))), pad.left, pad:Total(1), Alignment.LowerRight)
            """,
            "15 12 true 7 7 8"
        },
        {
            "touches and the on-screen keyboard",
            """
            local t = Touch(3, Vector2(10, 20), Vector2(1, 0), TouchPhase.Moved)
            local keyboard = OnScreenKeyboard.Open("abc", false, 2)
            result = string.format("%d %g %d %d %s %s %d", t.fingerId, t.position.y, t.phase, Input.touchCount,
              keyboard.text, tostring(OnScreenKeyboard.isSupported), keyboard.status)
            """,
            "3 20 1 0 ab false 0"
        },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindIsReachableFromAScript(string kind, string chunk, string expected)
    {
        // The message is built before Assert.True is called, so the chunk runs a second time even
        // when the first result matches. A new row must therefore stand being repeated on the same
        // engine.
        Assert.True(Run(chunk) == expected, $"{kind}: got \"{Run(chunk)}\", expected \"{expected}\"");
    }

    [Fact]
    public void AScriptReadsTheFieldsOfALiveTouch()
    {
        // Finger id 4 differs from index 0 on purpose: GetTouch takes the position in the list,
        // and the id has to come back from the touch's own field.
        InputState.For(_engine.Context).Injector.SetTouch(4, new System.Numerics.Vector2(30, 40));
        // One frame makes the injected touch visible to Input, and the script then expects it in
        // its first phase, Began, whose number is 0.
        _engine.Context.RunFrame();
        Assert.Equal("1 4 30 40 0 true", Run("""
            local t = Input.GetTouch(0)
            result = string.format("%d %d %g %g %d %s", Input.touchCount, t.fingerId, t.position.x, t.position.y, t.phase,
              tostring(t.phase == TouchPhase.Began))
            """));
    }

    /// <summary>
    /// A new Image starts out maskable; the script reads the flag before and after clearing it, so
    /// both the default and the setter are covered.
    /// </summary>
    [Fact]
    public void AMaskableGraphicCanBeLetOutOfItsMask()
    {
        Assert.Equal("true false", Run("""
            local o = SceneObject("picture")
            local image = o:AddComponent(Image)
            local before = image.maskable
            image.maskable = false
            result = tostring(before) .. " " .. tostring(image.maskable)
            """));
    }
}
