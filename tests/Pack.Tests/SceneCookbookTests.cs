/*
 * Checks that the cookbook's recipes survive the whole path from text to running scene. For each
 * test the constructor copies a sample game to a fresh temporary folder, writes the recipe files
 * over it, packs it and opens the package in an engine. The tests then go through Load, which
 * opens the UI bundle and the scene, and Find, which walks to an object by path. The bundle
 * manager is static, so it is cleared both before and after each test.
 */
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.AssetBundles;
using Moonhost.Pack;
using StbImageWriteSharp;

namespace Moonhost.Tests.Pack;

/// <summary>Every recipe of docs/scene-cookbook.md packs into a game and loads through the host as the page says.</summary>
[Collection(PackedGameCollection.Name)]
public sealed class SceneCookbookTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "moonpack-cookbook-" + Guid.NewGuid().ToString("N"));
    private readonly EngineContext _engine;

    public SceneCookbookTests()
    {
        string source = Path.Combine(_root, "game");
        PackerTests.CopyFolder(Path.Combine(AppContext.BaseDirectory, "Fixtures", "SampleGame"), source);
        File.Copy("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", Path.Combine(source, "assets/Font/Mono.ttf"), overwrite: true);
        // The recipe files must be in place before Packer.Run, since the engine reads the package
        // and not this folder.
        foreach (var (path, text) in SceneCookbook.Files())
        {
            string file = Path.Combine(source, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // A null text marks a picture, which is generated here instead of written from the
            // page.
            if (text != null) File.WriteAllText(file, text);
            else WritePicture(file);
        }
        string package = Path.Combine(_root, "app.zip");
        Packer.Run(new PackOptions(source) { OutputFolder = Path.Combine(_root, "build"), PackagePath = package });
        Directory.CreateDirectory(Path.Combine(_root, "data"));
        _engine = new EngineContext(new EngineOptions { PackagePath = package, DataPath = Path.Combine(_root, "data") });
        // The manager's state is static and outlives a test instance, so bundles left by an
        // earlier test are dropped before it is initialized for this package.
        AssetBundleManager.ClearAll();
        AssetBundleManager.Initialize();
    }

    public void Dispose()
    {
        AssetBundleManager.ClearAll();
        _engine.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_page_has_the_three_recipes_and_the_files_they_need()
    {
        Assert.Equal(
            ["assets/UI/Title.scene", "assets/UI/Scores.scene", "assets/Art/Coin.png", "assets/UI/Icons/Coin.sprite", "assets/UI/Shop.scene"],
            SceneCookbook.Files().Select(f => f.Path));
    }

    [Fact]
    public void The_canvas_with_a_label_and_a_button_loads_wired()
    {
        var root = Load("Title");
        Assert.NotNull(root.GetComponent<Canvas>());
        Assert.Equal("Moon Clicker", Find(root, "Heading").GetComponent<TextLabel>()!.Text);
        var play = Find(root, "PlayButton");
        // Reference identity is the point: the button must target the very Image on its own
        // object, not an equal one.
        Assert.Same(play.GetComponent<Image>(), play.GetComponent<Button>()!.TargetGraphic);
        Assert.Equal("Play", Find(root, "PlayButton/Label").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_list_loads_with_its_row_template_and_fills_its_rows()
    {
        var root = Load("Scores");
        var list = Find(root, "List");
        Assert.Same(Find(root, "List/Content").GetComponent<RectTransform>(), list.GetComponent<ScrollView>()!.Content);
        var dynamic = list.GetComponent<UIDynamicList>()!;
        var filled = new List<int>();
        // The callback is set before Init and before the ids are added, so that the first row
        // filled is recorded too. Twelve ids go in, but the test only requires that some row was
        // filled and that the first one got id 1.
        dynamic.onItemUpdate = (row, id) => filled.Add(id);
        dynamic.Init();
        dynamic.AddPageListItem([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]);
        Assert.NotEmpty(filled);
        Assert.Equal(1, filled[0]);
    }

    [Fact]
    public void The_image_recipe_shows_the_sprite_and_the_texture()
    {
        var root = Load("Shop");
        var sprite = Find(root, "CoinIcon").GetComponent<Image>()!.Sprite;
        Assert.NotNull(sprite);
        // 64 is the width WritePicture gives the generated picture, so this shows that the
        // sprite's texture comes from that file.
        Assert.Equal(64, sprite!.Texture!.Width);
        Assert.Same(sprite.Texture, Find(root, "Photo").GetComponent<RawImage>()!.Texture);
    }

    /// <summary>Loads a recipe's screen the way GameResourceMgr.LoadSceneSync("UI/Name", true) does, without waiting for the frame's end.</summary>
    private static SceneObject Load(string name)
    {
        // A bundle that fails to load stops the test here, rather than later as a missing scene.
        Assert.NotNull(AssetBundleManager.LoadAssetBundle("ui.abd"));
        Scenes.LoadNow(name, SceneLoadMode.Additive);
        // The root is looked up by the scene's own name, so a recipe must name its root object
        // after its file.
        return SceneObject.Find(name) ?? throw new InvalidOperationException($"The scene {name} has no root named {name}.");
    }

    private static SceneObject Find(SceneObject root, string path) =>
        root.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"{root.Name} has no object {path}.");

    private static void WritePicture(string file)
    {
        using var stream = File.Create(file);
        // Four bytes a pixel for 64 by 64 pixels makes 16,384 bytes, all 200: one flat, partly
        // transparent grey.
        new ImageWriter().WritePng(Enumerable.Repeat((byte)200, 64 * 64 * 4).ToArray(), 64, 64, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
