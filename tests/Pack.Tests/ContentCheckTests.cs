/*
 * Tests the packer's check of scene and prefab files against a private copy of the sample game.
 * The constructor copies the fixture to a unique temporary folder, Write replaces or adds a file
 * there, and Pack runs the packer on the result; Dispose removes the folder. Some tests go through
 * the whole packer or its command line, to see the error text and what reaches the disk. The last
 * ones call EditorDataCheck directly with a catalog built from a text list, and read the problems
 * it collects.
 */
using System.Text;
using Moonhost.Pack;

namespace Moonhost.Tests.Pack;

/// <summary>Scene and prefab files are checked before anything is written; each problem names the file and the object path.</summary>
public sealed class ContentCheckTests : IDisposable
{
    private const string TitleFile = "assets/UI/Title.scene";
    /// <summary>
    /// The Guid keeps test cases apart, since xUnit builds a new instance, and so a new copy of the
    /// game, for each.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "moonpack-check-" + Guid.NewGuid().ToString("N"));
    private readonly string _source;

    public ContentCheckTests()
    {
        _source = Path.Combine(_root, "game");
        PackerTests.CopyFolder(Path.Combine(AppContext.BaseDirectory, "Fixtures", "SampleGame"), _source);
    }

    public void Dispose()
    {
        // A folder that is already gone or still in use raises an IOException, which must not fail
        // a test that has otherwise passed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A canvas "Title" with "Panel" (id "panel") holding "Button", whose one component is <paramref name="component"/>.</summary>
    private static string TitleScene(string component) => $$"""
        { "objects": [ { "name": "Title", "components": [ { "type": "Canvas" } ], "children": [
            { "name": "Panel", "id": "panel", "children": [
                { "name": "Button", "components": [ {{component}} ] } ] } ] } ] }
        """;

    /// <summary>
    /// The path is relative to the copied game, so the fixture itself stays unchanged; missing
    /// folders are created and an existing file is overwritten.
    /// </summary>
    private void Write(string file, string text)
    {
        string path = Path.Combine(_source, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The build folder lies beside the game folder, not inside it, so output never becomes input
    /// to a later run.
    /// </summary>
    private PackResult Pack() => Packer.Run(new PackOptions(_source) { OutputFolder = Path.Combine(_root, "build") });

    /// <summary>
    /// Each case supplies the only component of the Button object, which is why the expected texts
    /// start with Title/Panel/Button. A suggestion appears only when a known name is close: Buton
    /// yields Button, while Quux, Art/Nowhere and Elsewhere/Image yield none.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Buton" }""",
        "Title/Panel/Button: unknown component type \"Buton\" (did you mean \"Button\"?)")]
    [InlineData("""{ "type": "Quux" }""",
        "Title/Panel/Button: unknown component type \"Quux\"")]
    [InlineData("""{ "type": "Image", "spirte": "UI/Common/Icon" }""",
        "Title/Panel/Button: unknown field \"spirte\" of Image (did you mean \"sprite\"?)")]
    [InlineData("""{ "type": "Image", "fields": { "colour": "#ffffffff" } }""",
        "Title/Panel/Button: unknown field \"colour\" of Image (did you mean \"color\"?)")]
    [InlineData("""{ "type": "Image", "sprite": "UI/Common/Icn" }""",
        "Title/Panel/Button: Image.sprite: missing asset \"UI/Common/Icn\" (did you mean \"UI/Common/Icon\"?)")]
    [InlineData("""{ "type": "Image", "fields": { "sprite": { "asset": "Art/Nowhere" } } }""",
        "Title/Panel/Button: Image.sprite: missing asset \"Art/Nowhere\"")]
    [InlineData("""{ "type": "Button", "targetGraphic": { "ref": "Title/Panle" } }""",
        "Title/Panel/Button: Button.targetGraphic: reference \"Title/Panle\" names no object of this file (did you mean \"Title/Panel\"?)")]
    [InlineData("""{ "type": "Button", "targetGraphic": { "ref": "#panle" } }""",
        "Title/Panel/Button: Button.targetGraphic: reference \"#panle\" names no id of this file (did you mean \"panel\"?)")]
    [InlineData("""{ "type": "Button", "targetGraphic": { "ref": "Elsewhere/Image" } }""",
        "Title/Panel/Button: Button.targetGraphic: reference \"Elsewhere/Image\" names no object of this file")]
    // Values are read by the loader's own rules, so what would fail at load fails here.
    [InlineData("""{ "type": "TextLabel", "fontSize": "big" }""",
        "Title/Panel/Button: TextLabel.fontSize: expected a number (Int32), not \"big\"")]
    [InlineData("""{ "type": "Image", "fields": { "color": "#12" } }""",
        "Title/Panel/Button: Image.color: expected a colour: [r, g, b] or [r, g, b, a] in 0..1, or \"#rrggbb\" / \"#rrggbbaa\"")]
    [InlineData("""{ "type": "Image", "imageType": "Slice" }""",
        "Title/Panel/Button: Image.imageType: expected one of the names Simple, Sliced, Tiled, Filled (ImageType), not \"Slice\"")]
    // Inside plain data and listener lists too, and a reference's component and type against the file's objects.
    [InlineData("""{ "type": "Button", "colors": { "multiplier": "big" } }""",
        "Title/Panel/Button: Button.colors.multiplier: expected a number (Single), not \"big\"")]
    [InlineData("""{ "type": "Button", "targetGraphic": { "ref": "Title", "component": "Image" } }""",
        "Title/Panel/Button: Button.targetGraphic: the object 'Title' has no component 'Image'")]
    [InlineData("""{ "type": "Button", "targetGraphic": { "ref": "#panel" } }""",
        "Title/Panel/Button: Button.targetGraphic: '#panel' is a SceneObject, which does not fit a field of type Graphic")]
    [InlineData("""{ "type": "Button", "onClick": [ { "target": { "ref": "Title", "component": "Image" }, "method": "SetActive" } ] }""",
        "Title/Panel/Button: Button.onClick: the object 'Title' has no component 'Image'")]
    [InlineData("""{ "type": "Button", "onClick": [ { "target": { "ref": "Title", "component": "Canvas" }, "method": "Explode" } ] }""",
        "Title/Panel/Button: Button.onClick: Canvas has no public method Explode that a listener can call")]
    [InlineData("""{ "type": "Button", "onClick": [ { "target": { "ref": "Title/Panel" }, "method": "SetActive", "argument": "yes" } ] }""",
        "Title/Panel/Button: Button.onClick: expected true or false, not \"yes\"")]
    [InlineData("""{ "type": "Button", "onClick": [ { "target": null, "method": "SetActive" } ] }""",
        "Title/Panel/Button: Button.onClick: a listener's \"target\" must not be null")]
    public void A_broken_scene_is_refused_with_the_file_the_object_and_the_cause(string component, string expected)
    {
        Write(TitleFile, TitleScene(component));
        var e = Assert.Throws<PackException>(Pack);
        // Comparing the whole message also proves that the fault is reported once and that the
        // rest of the sample game raises no problem of its own.
        Assert.Equal($"The game's content has 1 problem; nothing was written:\n{TitleFile}: {expected}", e.Message);
    }

    /// <summary>
    /// The counterpart of the refusals above: these spellings must not be reported. Fields may sit
    /// directly on the component or under "fields", and TargetGraphic and OnClick are accepted with
    /// a capital first letter. A plain string such as iconPath is not looked up as an asset, and
    /// the component "Graphic" resolves although the object lists none by that name.
    /// </summary>
    [Fact]
    public void A_sound_scene_packs_with_assets_references_and_ids_in_every_form()
    {
        // The template places this text inside the component array, so several components
        // separated by commas fit as well as one.
        Write(TitleFile, TitleScene("""
            { "type": "Image", "id": "look", "sprite": "UI/Common/Icon" },
            { "type": "Button", "fields": { "TargetGraphic": { "ref": "Title/Panel/Button", "component": "Image" } } },
            { "type": "SampleConfigHolder", "config": { "asset": "Config" }, "iconPath": "not/an/asset" },
            { "type": "Selectable", "targetGraphic": { "ref": "#look" } },
            { "type": "Button", "colors": { "multiplier": 2 }, "targetGraphic": { "ref": "Title/Panel/Button" }, "OnClick": [
                { "target": { "ref": "Title/Panel" }, "method": "SetActive", "argument": false },
                { "target": { "ref": "Title/Panel/Button", "component": "Graphic" }, "method": "MarkDirty" },
                { "target": { "ref": "#look" }, "method": "MarkDirty" } ] }
            """));
        // Packing without an exception is the main result; the bundle name confirms that the run
        // produced output.
        Assert.Contains("ui.abd", Pack().Bundles);
    }

    [Fact]
    public void Every_problem_of_the_run_is_reported_and_nothing_is_written()
    {
        // This run must come before the files are broken, because it provides the finished build
        // that the failing run must leave alone.
        var cleanRun = Pack();
        // Contents are kept as well as names, so a file rewritten in place would be noticed too.
        var before = Directory.EnumerateFiles(cleanRun.SetFolder).ToDictionary(f => f, File.ReadAllBytes);
        Write(TitleFile, TitleScene("""{ "type": "Buton" }"""));
        // One fault goes into each of three files, so a check that stopped at the first bad file
        // would miss the others.
        Write("assets/UI/Login/LoginPanel.prefab", """{ "name": "LoginPanel", "components": [ { "type": "SampleConfigHolder", "confg": null } ] }""");
        Write("scenes/Main.scene", """{ "objects": [ { "name": "MainRoot", "components": [ { "type": "Image", "sprite": "UI/Gone" } ] } ] }""");
        // This edit is valid but changes an input. Without it, a run that wrongly wrote its output
        // could produce the same bytes as before and pass unnoticed.
        File.AppendAllText(Path.Combine(_source, "assets/Config.txt"), "changed\n");
        string package = Path.Combine(_root, "app.zip");
        var output = new StringWriter();
        var error = new StringWriter();

        // The output folder is the one Pack used, so both runs aim at the same build.
        int code = PackCommandLine.Run([_source, "--out", Path.Combine(_root, "build"), "--package", package], output, error);

        Assert.Equal(1, code);
        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The first line is a heading, so the comparison starts at the second. It fixes the order
        // too: Title.scene comes before the prefab in the Login subfolder, and the scenes folder
        // follows assets.
        Assert.Equal([
            TitleFile + ": Title/Panel/Button: unknown component type \"Buton\" (did you mean \"Button\"?)",
            "assets/UI/Login/LoginPanel.prefab: LoginPanel: unknown field \"confg\" of SampleConfigHolder (did you mean \"config\"?)",
            "scenes/Main.scene: MainRoot: Image.sprite: missing asset \"UI/Gone\"",
        ], lines[1..]);
        Assert.False(File.Exists(package));
        // Equal name lists rule out added or removed files, and the loop below then compares the
        // bytes of each.
        Assert.Equal(before.Keys.Order(), Directory.EnumerateFiles(cleanRun.SetFolder).Order());
        foreach (var (file, bytes) in before)
            Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public void Types_known_only_from_the_host_list_have_their_fields_checked()
    {
        // Each line of the list holds a type name followed by its field names, so OtherWidget has
        // no fields.
        var catalog = ComponentCatalog.FromList("ListedWidget speed label\nOtherWidget\n");
        var problems = new List<string>();
        // Speed differs from the listed speed only in case and is accepted; lable and OtherWidgte
        // are the two faults expected below.
        byte[] scene = Encoding.UTF8.GetBytes("""
            { "name": "Root", "components": [ { "type": "ListedWidget", "Speed": 2, "lable": "x" }, { "type": "OtherWidgte" } ] }
            """);

        // The content index can be empty because this prefab refers to no assets.
        EditorDataCheck.Check("assets/W.prefab", scene, catalog, new ContentIndex([]), problems);

        Assert.Equal([
            "assets/W.prefab: Root: unknown field \"lable\" of ListedWidget (did you mean \"label\"?)",
            "assets/W.prefab: Root: unknown component type \"OtherWidgte\" (did you mean \"OtherWidget\"?)",
        ], problems);
    }

    [Fact]
    public void References_to_components_known_only_by_name_are_left_to_the_loader()
    {
        // Without the host's types the packer cannot tell a listed component's bases, type or methods.
        var catalog = ComponentCatalog.FromList("ListedWidget speed\n");
        var problems = new List<string>();
        // ListedWidgetBase is not in the list and Anything cannot be confirmed as a method, yet
        // neither may be reported. Button is absent from the list too, but is still a known type.
        byte[] scene = Encoding.UTF8.GetBytes("""
            { "name": "Root", "components": [ { "type": "ListedWidget" }, { "type": "Button",
                "targetGraphic": { "ref": "Root", "component": "ListedWidgetBase" },
                "onClick": [ { "target": { "ref": "Root", "component": "ListedWidget" }, "method": "Anything" } ] } ] }
            """);

        EditorDataCheck.Check("assets/W.prefab", scene, catalog, new ContentIndex([]), problems);

        Assert.Empty(problems);
    }
}
