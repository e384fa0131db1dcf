/*
 * Checks loading scene objects and prefabs from JSON text. The tests go from text through
 * Instantiate or LoadPrefab to the objects made, or to an exception that names the file, the
 * object and the field. Loading is all or nothing: after a failure the scene must have the roots
 * it had before. The Everything component has a field for each kind of value, and Engine supplies
 * a resolver that knows a single asset.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Tests.Engine.Scene;
using Data = Moonhost.Engine.EditorData;

namespace Moonhost.Tests.Engine.EditorData;

public class EditorDataLoadTests
{
    /// <summary>
    /// One file with the supported kinds of value in it. References are written by path, as in
    /// Root/Child, or by id with a leading #, and they may point forward: the component on Root
    /// names the child and its component before either appears in the text.
    /// </summary>
    private const string Full = """
    {
      // comments and trailing commas are allowed
      "objects": [
        {
          "name": "Root", "layer": "UI",
          "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
          "components": [
            { "type": "Everything", "id": "main",
              "count": 3, "speed": 1.5, "precise": 0.25, "flag": true, "title": "hello",
              "flavour": "Sour", "size": [4, 5], "offset": {"x": 1, "z": 3}, "extra": [1, 2, 3, 4],
              "tint": "#ff000080", "tint32": [0, 0.5, 1], "area": [0, 0, 10, 20],
              "curve": { "keys": [[0, 0, 0, 1], [1, 1, 1, 0]], "postWrap": "Loop" },
              "gradient": { "colors": [[0, 1, 0, 0], [1, 0, 0, 1]], "alphas": [[0, 1], [1, 0]] },
              "numbers": [1, 2, 3], "words": ["a", "b"],
              "other": { "ref": "Root/Child" },
              "otherTransform": { "ref": "Root/Child" },
              "sibling": { "ref": "#second" },
              "asset": "textures/stone",
              "objects": [{ "ref": "Root" }, { "ref": "#child" }],
              "padding": { "left": 1, "right": 2 },
              "targets": [{ "ref": "Root/Child" }],
              "fields": { "hidden": 7 },
            },
          ],
          "children": [
            { "name": "Child", "id": "child", "active": false,
              "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [10, 20], "pivot": [0, 0] },
              "components": [ { "type": "Everything", "id": "second", "enabled": false } ] }
          ]
        },
        { "name": "Second" }
      ]
    }
    """;

    /// <summary>
    /// The resolver has to be in place before loading, since asset fields are looked up through it.
    /// It holds only textures/stone, which the bad file asking for 'nowhere' depends on.
    /// </summary>
    private static EngineFixture Engine()
    {
        var engine = new EngineFixture();
        var resolver = new FakeResolver();
        resolver.Assets["textures/stone"] = new FakeAsset { Name = "stone" };
        engine.Context.AssetResolver = resolver;
        return engine;
    }

    [Fact]
    public void EveryKindOfValueLoads()
    {
        using var engine = Engine();
        var roots = Data.Instantiate(Full, "full.json");
        Assert.Equal(["Root", "Second"], roots.Select(r => r.Name));
        var root = roots[0];
        var child = root.Transform.GetChild(0).SceneObject;
        var e = root.GetComponent<Everything>()!;
        Assert.Equal(Layers.UI, root.Layer);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 90, 0), root.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        Assert.Equal((3, 1.5f, 0.25, true, "hello", Flavour.Sour), (e.count, e.speed, e.precise, e.flag, e.title, e.flavour));
        Assert.Equal(new Vector2(4, 5), e.size);
        // A vector written as an object may leave out components; the missing y becomes 0.
        Assert.Equal(new Vector3(1, 0, 3), e.offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), e.extra);
        // The last two hex digits are the alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), e.tint);
        // 0.5 × 255 is 127.5, which rounds up to 128, and an alpha left out means opaque.
        Assert.Equal(new Color32(0, 128, 255, 255), e.tint32);
        Assert.Equal(new Rect(0, 0, 10, 20), e.area);
        // Halfway between the keys (0, 0) and (1, 1).
        Assert.Equal(0.5f, e.curve!.Evaluate(0.5f));
        Assert.Equal(CurveWrap.Loop, e.curve.PostWrap);
        // Colour and alpha have separate keys. Halfway from red to blue is half of each, and the
        // alpha is halfway from 1 to 0.
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), e.gradient!.Evaluate(0.5f));
        Assert.Equal([1, 2, 3], e.numbers);
        Assert.Equal(["a", "b"], e.words);
        Assert.Same(child, e.other);
        // The same reference as for the field before it, but the type of the field decides what is
        // taken: here the object's Transform, there the object itself.
        Assert.Same(child.Transform, e.otherTransform);
        // This id belongs to a component and not to an object, so it leads straight to that
        // component.
        Assert.Same(child.GetComponent<Everything>(), e.sibling);
        Assert.Equal("stone", e.asset!.Name);
        Assert.Equal([root, child], e.objects);
        Assert.Equal((1, 2), (e.padding!.left, e.padding.right));
        // This type reads its JSON itself instead of being filled field by field, and its
        // references are resolved all the same.
        Assert.True(e.targets!.ReadCalled);
        Assert.Equal([child], e.targets.Targets);
        Assert.Equal(7, e.Hidden);
        // The file does not mention this field, so it keeps the value it had.
        Assert.Equal(42, e.NotData);
        Assert.Equal("hello", e.SeenInCreate);   // fields are set before the created hook
        Assert.False(child.ActiveSelf);
        Assert.False(child.GetComponent<Everything>()!.Enabled);
        // Root has no rectangle to stretch over, so the size is the sizeDelta alone, and pivot 0
        // puts the corner at the origin.
        Assert.Equal(new Rect(0, 0, 10, 20), child.RectTransform!.Rect);
    }

    /// <summary>
    /// Each row holds the text, a part of the message, the object path and the field. Path and
    /// field are null when the text fails before any object is reached, and an object without a
    /// name is reported as (root). A field inside a value is written with its place, as in
    /// numbers[1] or padding.top. The last row has nine colour keys, one more than allowed. Files
    /// that start with a name instead of an objects list hold a single root.
    /// </summary>
    public static TheoryData<string, string, string?, string?> BadFiles => new()
    {
        { "{ \"objects\": [ { \"name\": \"A\" ", "Editor data 'bad.json': the text is not valid JSON", null, null },
        { "[1, 2]", "the file must hold a JSON object", null, null },
        { "{ \"objects\": [ { \"layer\": 1 } ] }", "every object needs a non-empty \"name\"", "(root)", "name" },
        { "{ \"name\": \"A\", \"colour\": 1 }", "unknown object key", "A", "colour" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"NoSuchThing\" } ] }", "no component type is named 'NoSuchThing'", "A", "type" },
        { "{ \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"components\": [ { \"type\": \"Everything\", \"count\": \"three\" } ] } ] }", "expected a number (Int32)", "A/B", "count" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Everything\", \"count\": 1.5 } ] }", "expected a whole number", "A", "count" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Everything\", \"flavour\": \"Bitter\" } ] }", "expected one of the names Plain, Sweet, Sour", "A", "flavour" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Everything\", \"size\": [1] } ] }", "expected an array of 2 numbers", "A", "size" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Everything\", \"tint\": \"red\" } ] }", "expected a colour", "A", "tint" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Everything\", \"other\": { \"ref\": \"A/Nope\" } } ] }", "no object in this file has the path 'A/Nope'", "A", "other" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Everything\", \"sibling\": { \"ref\": \"#missing\" } } ] }", "no object or component in this file has the id 'missing'", "A", "sibling" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Everything\", \"asset\": \"nowhere\" } ] }", "no asset of type FakeAsset exists at 'nowhere'", "A", "asset" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Everything\", \"nope\": 1 } ] }", "Everything has no editor-data field of that name", "A", "nope" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Everything\", \"numbers\": [1, \"x\"] } ] }", "expected a number", "A", "numbers[1]" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Everything\", \"padding\": { \"top\": 1 } } ] }", "Padding has no field of that name", "A", "padding.top" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Everything\", \"targets\": 5 } ] }", "a target list must be an array", "A", "targets" },
        { "{ \"name\": \"A\", \"id\": \"x\", \"children\": [ { \"name\": \"B\", \"id\": \"x\" } ] }", "the id 'x' is used twice", "A/B", "id" },
        { "{ \"name\": \"A\", \"components\": [ { \"type\": \"Everything\", \"gradient\": { \"colors\": [[0,1,1,1],[0.1,1,1,1],[0.2,1,1,1],[0.3,1,1,1],[0.4,1,1,1],[0.5,1,1,1],[0.6,1,1,1],[0.7,1,1,1],[0.8,1,1,1]] } } ] }", "at most 8 colour keys", "A", "gradient" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesNameFileObjectAndFieldAndLoadNothing(string json, string problem, string? objectPath, string? field)
    {
        using var engine = Engine();
        // Counted before loading, so the final check compares with the scene as it was and does
        // not assume it is empty.
        var before = engine.Context.Roots.Count;
        var e = Assert.Throws<EditorDataException>(() => Data.Instantiate(json, "bad.json"));
        Assert.Contains(problem, e.Message);
        Assert.StartsWith("Editor data 'bad.json'", e.Message);
        // The message has to keep both ends, the file name in front and the statement about
        // loading last, whatever the problem in between.
        Assert.EndsWith("Nothing of the file was loaded.", e.Message);
        Assert.Equal("bad.json", e.FileName);
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.Equal(before, engine.Context.Roots.Count);
    }

    /// A label stretched over a button anchored by its corner: the rect keys left out take their defaults,
    /// whatever the parent's pivot, so the label covers the button instead of sitting on its corner.
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0f)]
    public void RectKeysLeftOutTakeTheirDefaultsUnderAnyParentPivot(float pivotX, float pivotY)
    {
        using var engine = Engine();
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON can stay as they are.
        string json = $$"""
        { "objects": [ { "name": "Button",
            "rect": { "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [{{pivotX}}, {{pivotY}}], "anchoredPosition": [-24, -24], "sizeDelta": [160, 56] },
            "children": [
              { "name": "Label", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
              { "name": "Dot" , "rect": { } } ] } ] }
        """;
        var button = Data.Instantiate(json, "button.json")[0].RectTransform!;
        var label = (RectTransform)button.GetChild(0);
        var dot = (RectTransform)button.GetChild(1);
        // The rectangle is measured from the pivot, so its centre moves with it: with pivot (1, 1)
        // it starts at (-160, -56) and the centre is (-80, -28).
        var buttonCentre = new Vector2(button.Rect.X + button.Rect.Width / 2, button.Rect.Y + button.Rect.Height / 2);

        Assert.Equal(Vector2.Zero, label.AnchoredPosition);
        // The label's anchors span the parent and its sizeDelta is 0, so it gets exactly the
        // button's size.
        Assert.Equal(new Vector2(160, 56), label.Rect.Size);
        Assert.Equal(new Vector3(buttonCentre, 0), label.LocalPosition);
        // An empty rect still makes a rectangle, 100 × 100 and placed on the parent's centre.
        Assert.Equal((Vector2.Zero, new Vector2(100, 100)), (dot.AnchoredPosition, dot.SizeDelta));
        Assert.Equal(new Vector3(buttonCentre, 0), dot.LocalPosition);
    }

    [Fact]
    public void AFailureLateInTheFileDestroysEverythingBuiltBeforeIt()
    {
        using var engine = Engine();
        // The first object is valid, and only the second has a count that is not a number, so
        // something has already been built when the failure is found.
        const string json = """{ "objects": [ { "name": "Good", "components": [ { "type": "Everything" } ] }, { "name": "Bad", "components": [ { "type": "Everything", "count": "x" } ] } ] }""";
        Assert.Throws<EditorDataException>(() => Data.Instantiate(json, "late.json"));
        Assert.Empty(engine.Context.Roots);
        // The lookup by name must miss as well, so the object is gone and not merely taken off the
        // list of roots.
        Assert.Null(SceneObject.Find("Good"));
    }

    [Fact]
    public void PrefabsAreTemplatesOutsideTheSceneUntilCloned()
    {
        using var engine = Engine();
        var template = Data.LoadPrefab("""{ "name": "Item", "components": [ { "type": "Everything", "title": "t" } ] }""", "item.json");
        // A template is inactive, is no root of the scene and has not run its created hook, so
        // SeenInCreate is still null.
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(template.GetComponent<Everything>()!.SeenInCreate);
        Assert.Empty(engine.Context.Roots);
        // Cloning brings the object into the scene and runs the hook, which already sees the title
        // copied from the template.
        var copy = EngineObject.Instantiate(template);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal("t", copy.GetComponent<Everything>()!.SeenInCreate);
        Assert.Single(engine.Context.Roots);
    }

    [Fact]
    public void PrefabWithTwoRootsIsRefused()
    {
        using var engine = Engine();
        // Instantiate accepts several roots, but a prefab stands for one object, so the same
        // layout is an error here.
        var e = Assert.Throws<EditorDataException>(() => Data.LoadPrefab("""{ "objects": [ { "name": "A" }, { "name": "B" } ] }""", "two.json"));
        Assert.Contains("exactly one root object, but it has 2", e.Message);
    }

    [Fact]
    public void ComponentTypesAreFoundByShortAndFullName()
    {
        Assert.Equal(typeof(Everything), ComponentTypes.Find("Everything"));
        Assert.Equal(typeof(Everything), ComponentTypes.Find(typeof(Everything).FullName!));
        // Component types of the engine itself are found by short name, not only those of the
        // tests.
        Assert.Equal(typeof(Camera), ComponentTypes.Find("Camera"));
        Assert.Null(ComponentTypes.Find("Padding"));   // not a component
    }
}

public class ComponentTypeEdgeTests
{
    /// <summary>
    /// Its constructor always throws, which stands for any failure while a component is being made.
    /// </summary>
    public sealed class Fragile : Behaviour
    {
        public Fragile() => throw new InvalidOperationException("cannot be built today");
    }

    /// <summary>
    /// First and Second each hold a Twin, so the short name fits two types while the full names
    /// differ.
    /// </summary>
    public static class First
    {
        public sealed class Twin : Behaviour { }
    }

    public static class Second
    {
        public sealed class Twin : Behaviour { }
    }

    [Fact]
    public void AComponentThatCannotBeBuiltIsAnErrorOfTheFile()
    {
        using var engine = new EngineFixture();
        var e = Assert.Throws<EditorDataException>(() =>
            Data.Instantiate("""{ "name": "A", "components": [ { "type": "Fragile" } ] }""", "fragile.json"));
        // The message carries the component's name and the text of the constructor's own
        // exception, so the cause is not lost in the wrapping.
        Assert.Contains("a 'Fragile' could not be created: cannot be built today", e.Message);
        // Object A was named in the file before its component failed, and it must not stay behind
        // in the scene.
        Assert.Empty(engine.Context.Roots);
    }

    [Fact]
    public void AnAmbiguousShortNameMustBeWrittenInFull()
    {
        using var engine = new EngineFixture();
        // Makes sure that the component types of this assembly, both Twins among them, can be
        // found by name.
        ComponentTypes.Register(typeof(First).Assembly);
        var e = Assert.Throws<EditorDataException>(() =>
            Data.Instantiate("""{ "name": "A", "components": [ { "type": "Twin" } ] }""", "twin.json"));
        Assert.Contains("The component name 'Twin' is ambiguous", e.Message);
        // The full name of a nested type includes its outer classes, so it fits only one Twin. It
        // is taken from the type itself so that it follows a rename.
        var roots = Data.Instantiate($$"""{ "name": "A", "components": [ { "type": "{{typeof(Second.Twin).FullName}}" } ] }""", "twin.json");
        Assert.NotNull(roots[0].GetComponent<Second.Twin>());
    }
}
