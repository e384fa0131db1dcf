/*
 * Exercises scene object, layout and bundle members by running Lua and checking what it leaves
 * behind. Each test prepares its objects, starts a ScriptRun whose GameInit stores results in Lua
 * globals, then reads those globals, and in places the C# objects, to check them. Lua finds
 * objects made in C# by name, so they must exist before the run starts. DisableRecorder shares one
 * static list among its instances, which the test using it has to clear first.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.AssetBundles;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Script;

/// <summary>The hand-written members of scene objects, rectangles, vertical groups and the bundle constants, from Lua.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class SceneObjectExtensionTests : IDisposable
{
    private readonly HostEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>Records the order in which objects are deactivated.</summary>
    public sealed class DisableRecorder : Behaviour
    {
        /// <summary>
        /// Static, so it outlives the engine and the objects that wrote to it; clear it before the
        /// step to be recorded.
        /// </summary>
        public static readonly List<string> Order = [];

        protected override void OnDisable() => Order.Add(Name);
    }

    private static SceneObject Child(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    [Fact]
    public void SetActiveRecursive_deactivates_children_before_their_parent_and_skips_objects_already_set()
    {
        // Creation order matters: a is made before b, and the expected order visits a's branch
        // first.
        var root = new SceneObject("root");
        var a = Child("a", root);
        var a1 = Child("a1", a);
        var b = Child("b", root);
        var b1 = Child("b1", b);
        foreach (var o in new[] { root, a, a1, b, b1 }) o.AddComponent<DisableRecorder>();
        // Starts b1 off, so the recursive call has an object to skip. Its own OnDisable is
        // recorded here, which is why the list is cleared only afterwards.
        b1.SetActive(false);
        DisableRecorder.Order.Clear();

        // FindChild takes a path and still finds a1 when it and its parents are inactive.
        using var run = new ScriptRun("""
            function GameInit()
              local root = SceneObject.Find('root')
              root:SetActiveRecursive(false)
              off = tostring(root.activeSelf) .. tostring(root:FindChild('a/a1').activeSelf)
              root:SetActiveRecursive(true)
              on = tostring(root:FindChild('b/b1').activeSelf)
            end
            """);

        // Each object's own flag goes off leaf first, so every object sees its own deactivation.
        Assert.Equal(["a1", "a", "b", "root"], DisableRecorder.Order);
        Assert.Equal("falsefalse", run.Global("off"));
        // Switching on reaches b1 too, although it was off before the first call: earlier states
        // are not restored.
        Assert.Equal("true", run.Global("on"));
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void GetOrAddComponent_finds_or_adds_by_name_and_by_type()
    {
        new SceneObject("unit");
        // Reading fieldOfView shows that the component came back as a Camera, not merely as some
        // component.
        using var run = new ScriptRun("""
            function GameInit()
              local o = SceneObject.Find('unit')
              local first = o:GetOrAddComponent('BoxCollider')
              local again = o:GetOrAddComponent('BoxCollider')
              same_by_name = first == again
              cam = o:GetOrAddComponent(Camera)
              same_by_type = cam == o:GetOrAddComponent(Camera)
              cam_kind = tostring(cam.fieldOfView ~= nil)
              unknown = o:GetOrAddComponent('NoSuchComponent')
              bad_ok, bad_err = pcall(function() return o:GetOrAddComponent(42) end)
            end
            """);

        var unit = SceneObject.Find("unit")!;
        // Equal references in Lua would not rule out a spare component, so the counts are checked
        // on the object itself.
        Assert.Single(unit.GetComponents<BoxCollider>());
        Assert.Single(unit.GetComponents<Camera>());
        Assert.Equal(true, run.Global("same_by_name"));
        Assert.Equal(true, run.Global("same_by_type"));
        Assert.Equal("true", run.Global("cam_kind"));
        // An unknown component name gives nil, whereas an argument that is neither name nor type,
        // such as 42, raises an error.
        Assert.Null(run.Global("unknown"));
        Assert.Equal(false, run.Global("bad_ok"));
        Assert.Contains("No matched override function to call", (string)run.Global("bad_err")!);
    }

    [Fact]
    public void Hierarchy_layer_placement_and_conversion_members_work_on_the_object()
    {
        var ground = new SceneObject("ground");
        // Centre y = -1 with height 2 puts the top at y = 0, and the box covers -5 to 5 in x and
        // z.
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 10);
        // The script looks this layer up by name, so it has to be named before the run.
        Layers.SetName(12, "Hidden");
        // The steps build on one another. TransformPoint is read while the parent is at (1, 2, 3),
        // before SetPosition moves it, and the last SetPosition leaves it at x = 50 for the
        // collider fallback. Reordering them changes the expected numbers.
        using var run = new ScriptRun("""
            function GameInit()
              local parent = SceneObject.New('parent')
              local child = SceneObject.New()
              child:SetParent(parent, false)
              local second = SceneObject.New('second')
              second:SetParent(parent)
              second:SetAsFirstSibling()
              first_child = parent:GetChild(0).name .. ',' .. parent:GetChild(1).name .. ',' .. parent.childCount
              oob_ok = pcall(function() return parent:GetChild(5) end)
              missing = parent:FindChild('nope')
              parent.position = Vector3(1, 2, 3)
              child.localPosition = Vector3(1, 0, 0)
              child_world = child.position.x .. ',' .. child.position.y .. ',' .. child.position.z
              point = parent:TransformPoint(1, 0, 0).x .. ',' .. parent:TransformPoint(Vector3(0, 1, 0)).y
              root_name = child.root.name
              parent_name = child.parent.name
              nil_parent_ok = pcall(function() child.parent = nil end)
              parent:SetLayerRecursive(12)
              layer_name = child.layerName
              parent:SetRenderEnable('Default', 'Hidden')
              moved_layer = child.layerName
              local landed = parent:SetPosition(Vector3(2, 7, 2), -1)
              landed_y = landed.y
              local lifted = parent:SetPosition(Vector3(2, 7, 2), -1, 0.5)
              lifted_y = parent.position.y
              local plain = parent:SetPosition(Vector3(2, 7, 2))
              plain_y = plain.y
              local far = parent:SetPosition(Vector3(50, 7, 2), -1, 1)
              far_y = far.y
              closest = SceneObject.Find('ground'):ClosestPointToCollider(Vector3(0, 5, 0)).y
              no_collider = parent:ClosestPointToCollider(Vector3(0, 5, 0)).x
              langs = table.concat(AssetBundles.AssetBundleConst.GetLangABName(), ',')
            end
            """);

        // The child was attached first, but SetAsFirstSibling moves second ahead of it. New
        // without a name gives the child the UnnamedObject name.
        Assert.Equal($"second,{SceneObjectExtension.UnnamedObject},2", run.Global("first_child"));
        Assert.Equal(false, run.Global("oob_ok"));
        Assert.Null(run.Global("missing"));
        // The parent's (1, 2, 3) plus the local (1, 0, 0). Lua writes whole floats with '.0',
        // hence the form of the text.
        Assert.Equal("2.0,2.0,3.0", run.Global("child_world"));
        Assert.Equal("2.0,3.0", run.Global("point"));
        Assert.Equal("parent", run.Global("root_name"));
        Assert.Equal("parent", run.Global("parent_name"));
        // Assigning nil as parent raises an error and the child stays attached; the recursive
        // layer change after it still reaches the child.
        Assert.Equal(false, run.Global("nil_parent_ok"));
        Assert.Equal("Hidden", run.Global("layer_name"));
        // The child was on Hidden and ends on Default, so the first argument names the layer moved
        // to.
        Assert.Equal("Default", run.Global("moved_layer"));
        Assert.Equal(0.0, Convert.ToDouble(run.Global("landed_y")), 3);
        // Read from the parent's position, not the return value, so it shows the object itself was
        // moved: ground at 0 plus the offset 0.5.
        Assert.Equal(0.5, Convert.ToDouble(run.Global("lifted_y")), 3);
        // Without a mask there is no search for ground, and the given height 7 stays.
        Assert.Equal(7.0, Convert.ToDouble(run.Global("plain_y")), 3);
        // x = 50 is beyond the ground, so nothing is hit and the offset is added to the given
        // height: 7 + 1 = 8.
        Assert.Equal(8.0, Convert.ToDouble(run.Global("far_y")), 3);
        Assert.Equal(0.0, Convert.ToDouble(run.Global("closest")), 3);
        // With no collider the method answers with the object's own position, here the x = 50 left
        // by the last SetPosition.
        Assert.Equal(50.0, Convert.ToDouble(run.Global("no_collider")), 3);
        Assert.Equal(string.Join(",", AssetBundleConst.lang_abname), run.Global("langs"));
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void Vertical_groups_expose_padding_and_spacing_and_rectangles_their_preferred_size()
    {
        // The padding table leaves out right on purpose. Both items need a LayoutElement, as their
        // preferred sizes are what the column adds up.
        using var run = new ScriptRun("""
            function GameInit()
              local column = SceneObject.New('column')
              local rect = column:AddComponent(RectTransform)
              local group = column:AddComponent(VerticalLayout)
              group.padding = { left = 3, top = 5, bottom = 7 }
              group.spacing = 4
              for i = 1, 2 do
                local item = SceneObject.New('item' .. i)
                item:SetParent(column, false)
                local r = item:AddComponent(RectTransform)
                local e = item:AddComponent(LayoutElement)
                e.preferredHeight = 10
                e.preferredWidth = 20
              end
              local p = group.padding
              padding = p.left .. ',' .. p.right .. ',' .. p.top .. ',' .. p.bottom
              spacing = group.spacing
              local size = rect:GetPreferredSize()
              preferred = size.x .. ',' .. size.y
              bad_ok = pcall(function() group.padding = 5 end)
            end
            """);

        // The side missing from the table reads back as 0.
        Assert.Equal("3,0,5,7", run.Global("padding"));
        Assert.Equal(4.0, Convert.ToDouble(run.Global("spacing")));
        // Width: 20 + left 3; height: 10 + 4 + 10 + top 5 + bottom 7.
        Assert.Equal("23.0,36.0", run.Global("preferred"));
        // Padding takes a table; a plain number is refused with a Lua error.
        Assert.Equal(false, run.Global("bad_ok"));
        Assert.Empty(_engine.Errors);
    }
}
