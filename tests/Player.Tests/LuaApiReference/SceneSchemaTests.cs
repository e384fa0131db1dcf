/*
 * Checks scene texts against the JSON schema generated from the component metadata, in both
 * directions: demo, sample and cookbook scenes must pass, and small scenes with one deliberate
 * mistake must fail. xUnit builds the schema fixture once for the class and hands it to the
 * constructor, which runs anew for each case. The data methods supply only paths, and the theories
 * load the text themselves. Every text then goes through one helper that parses it, evaluates it
 * and flattens the result tree into lines, where an empty list means valid.
 */
using System.Text.Json;
using Json.Schema;
using Moonhost.Player;
using Moonhost.Tests.Player.EndToEnd;

namespace Moonhost.Tests.Player.LuaApiReference;

/// <summary>The generated scene schema, checked by a JSON Schema validator against the scene files that load.</summary>
public class SceneSchemaTests : IClassFixture<SceneSchemaTests.Schema>
{
    public sealed class Schema
    {
        public Schema() =>
            Value = JsonSchema.FromText(Moonhost.Player.LuaApiReference.SchemaText(ComponentMetadata.Read()));

        public JsonSchema Value { get; }
    }

    /// <summary>
    /// The parser throws on comments and trailing commas by default, so a scene using either would
    /// fail before the schema saw it.
    /// </summary>
    private static readonly JsonDocumentOptions SceneText = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly JsonSchema _schema;

    public SceneSchemaTests(Schema schema) => _schema = schema.Value;

    /// <summary>
    /// Dropping the last segment turns a path such as /r/demo into /r. This relies on the demo path
    /// having no trailing separator, which would be all that was removed.
    /// </summary>
    public static string Repository => Path.GetDirectoryName(DemoCopy.RepositoryDemo)!;

    public static TheoryData<string> SceneFiles()
    {
        var data = new TheoryData<string>();
        var files = Directory.EnumerateFiles(Path.Combine(Repository, "demo"), "*.scene", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(Repository, "samples"), "scene.json", SearchOption.AllDirectories));
        // Enumeration order is not guaranteed, so the sort keeps the cases stable. Relative paths
        // keep the checkout folder out of the test names, and the test joins them to the root
        // again.
        foreach (var file in files.Order(StringComparer.Ordinal)) data.Add(Path.GetRelativePath(Repository, file));
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneFiles))]
    public void Every_demo_and_sample_scene_is_valid(string file)
    {
        var errors = Errors(File.ReadAllText(Path.Combine(Repository, file)));
        Assert.True(errors.Count == 0, $"{file}:\n" + string.Join("\n", errors.Distinct()));
    }

    public static TheoryData<string> CookbookScenes()
    {
        var data = new TheoryData<string>();
        foreach (var (path, text) in SceneCookbook.Files())
            if (path.EndsWith(".scene", StringComparison.Ordinal)) data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(CookbookScenes))]
    public void Every_cookbook_recipe_is_valid(string path)
    {
        // Single throws if a recipe path occurs twice, so paths must be unique among the cookbook
        // files.
        var errors = Errors(SceneCookbook.Files().Single(f => f.Path == path).Text!);
        Assert.True(errors.Count == 0, $"{path}:\n" + string.Join("\n", errors.Distinct()));
    }

    [Theory]
    // An unknown field, a misspelt object key, a wrong enum name, a value of the wrong form, an unknown component.
    [InlineData("""{ "type": "TextLabel", "txet": "Hi" }""", "/objects/0/components/0")]
    [InlineData("""{ "type": "Image", "fields": { "colour": [1, 0, 0] } }""", "/objects/0/components/0")]
    [InlineData("""{ "type": "TextLabel", "alignment": "Middle" }""", "/objects/0/components/0/alignment")]
    [InlineData("""{ "type": "Image", "color": "red" }""", "/objects/0/components/0/color")]
    [InlineData("""{ "type": "Canvas", "renderMode": "WorldSpace", "sortingOrder": 1.5 }""", "/objects/0/components/0/sortingOrder")]
    [InlineData("""{ "type": "Buton" }""", "/objects/0/components/0/type")]
    // Values that read themselves: a listener without its method, a varying value with a misspelt key.
    [InlineData("""{ "type": "Button", "OnClick": [ { "target": { "ref": "Root" } } ] }""", "/objects/0/components/0/OnClick/0")]
    [InlineData("""{ "type": "ParticleSystem", "main": { "startSize": { "mode": "Curve", "curv": [[0, 1]] } } }""", "/objects/0/components/0/main/startSize")]
    public void A_scene_with_a_wrong_component_entry_fails(string component, string location)
    {
        // With two dollar signs only the doubled braces are a hole, and single braces stay literal
        // JSON. The entry lands at index 0 of both arrays, hence the /objects/0/components/0
        // prefix in the expected locations.
        var errors = Errors($$"""{ "objects": [ { "name": "Root", "components": [ {{component}} ] } ] }""");
        Assert.NotEmpty(errors);
        // Each error line begins with its instance location, so a prefix match also accepts an
        // error reported deeper inside the expected place.
        Assert.Contains(errors, e => e.StartsWith(location, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "Root", "colour": 1 } ] }""")]
    [InlineData("""{ "objects": [ { "name": "" } ] }""")]
    [InlineData("""{ "objects": [ { "name": "Root", "rect": { "size": [1, 2] } } ] }""")]
    [InlineData("""{ "objects": [ { "name": "Root", "layer": 40 } ] }""")]
    public void A_scene_with_a_wrong_object_fails(string scene) => Assert.NotEmpty(Errors(scene));

    [Fact]
    public void The_forms_of_every_value_kind_pass()
    {
        // Puts alternative spellings side by side: a colour as hex text, object or array, a
        // component type with and without its namespace, and a reference by name or by "#" and id.
        string scene = """
            { "objects": [ { "name": "Canvas", "id": "c", "layer": "UI", "rect": { "sizeDelta": [10, 10], "z": 1 },
              "transform": { "rotation": [0, 0, 90] },
              "components": [
                { "type": "Moonhost.Engine.Canvas", "renderMode": "ScreenSpaceOverlay" },
                { "type": "Image", "enabled": false, "color": "#ff8800", "sprite": { "asset": "UI/Icon" }, "raycastTarget": false },
                { "type": "TextLabel", "text": null, "color": { "r": 1, "g": 1, "b": 1 }, "alignment": "MiddleCenter" },
                { "type": "Button", "targetGraphic": { "ref": "Canvas", "component": "Image" } },
                { "type": "ScrollView", "content": { "ref": "#c" } },
                { "type": "Button", "onClick": [ { "target": { "ref": "Canvas" }, "method": "SetActive", "argument": false } ] },
                { "type": "ParticleSystem", "main": { "startSize": [0.5, 1], "startColor": { "mode": "TwoColors", "colorMin": "#ffffff", "colorMax": [1, 0, 0] } } }
              ] } ] }
            """;
        var errors = Errors(scene);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Malformed JSON throws here instead of yielding errors. The returned strings outlive the
    /// disposed document.
    /// </summary>
    private List<string> Errors(string sceneText)
    {
        using var document = JsonDocument.Parse(sceneText, SceneText);
        var errors = new List<string>();
        // The hierarchical format keeps the nested details that Collect descends through.
        Collect(_schema.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.Hierarchical }), errors);
        return errors;
    }

    /// <summary>The errors of the failing nodes; a branch that passed (one of an anyOf, say) reports none.</summary>
    private static void Collect(EvaluationResults result, List<string> into)
    {
        // Stopping at a valid node also drops its failed children. Without this, a passing anyOf
        // would report the alternatives that did not match, and valid scenes would show errors.
        if (result.IsValid) return;
        foreach (var (keyword, message) in result.Errors ?? new Dictionary<string, string>())
            into.Add($"{result.InstanceLocation} {keyword}: {message}");
        foreach (var detail in result.Details ?? []) Collect(detail, into);
    }
}
