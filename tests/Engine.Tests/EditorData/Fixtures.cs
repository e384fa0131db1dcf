/*
 * Supplies the types that editor-data tests fill from JSON: an enum, a nested plain value, a
 * self-reading list of references, an asset with its resolver, and a behaviour with fields of many
 * kinds. TargetList reads its references through the context it is given and passes them through a
 * remap when cloned. FakeResolver answers from whatever entries a test has put in its dictionary.
 */
using System.Numerics;
using System.Text.Json;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.EditorData;

public enum Flavour
{
    Plain,
    Sweet,
    Sour,
}

/// <summary>A nested plain data value.</summary>
public class Padding
{
    public int left;
    public int right;
}

/// <summary>A self-reading value with object references (as listener lists are).</summary>
public sealed class TargetList : IEditorDataValue
{
    public List<SceneObject?> Targets = [];
    public bool ReadCalled;

    public void Read(JsonElement json, EditorDataReadContext context)
    {
        // Set before the array check, so it is true even when the read then fails.
        ReadCalled = true;
        if (json.ValueKind != JsonValueKind.Array) throw context.Fail("a target list must be an array of references.");
        foreach (var item in json.EnumerateArray()) Targets.Add(context.ReadReference<SceneObject>(item));
    }

    /// <summary>
    /// Passes each target through the remap into a new list, so the clone shares no list with its
    /// source; its ReadCalled starts false.
    /// </summary>
    public IEditorDataValue CloneFor(IObjectRemap remap) => new TargetList { Targets = [.. Targets.Select(remap.Remap)] };
}

/// <summary>Asset type for resolver tests.</summary>
public sealed class FakeAsset : EngineObject
{
}

public sealed class FakeResolver : IAssetResolver
{
    public readonly Dictionary<string, EngineObject> Assets = [];

    /// <summary>
    /// Gives null for an unknown path and also for a known path whose asset is not of the requested
    /// type.
    /// </summary>
    public EngineObject? ResolveAsset(string path, Type type) =>
        Assets.TryGetValue(path, out var a) && type.IsInstanceOfType(a) ? a : null;
}

/// <summary>Every kind of editor-data field.</summary>
public sealed class Everything : Behaviour
{
    public int count;
    public float speed;
    public double precise;
    public bool flag;
    public string? title;
    public Flavour flavour;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 extra;
    public Color tint = Color.White;
    public Color32 tint32;
    public Rect area;
    public Curve? curve;
    public ColorGradient? gradient;
    public List<int> numbers = [];
    public string[] words = [];
    public SceneObject? other;
    public Transform? otherTransform;
    public Everything? sibling;
    public FakeAsset? asset;
    public List<SceneObject> objects = [];
    public Padding? padding;
    public TargetList? targets;
    public Dictionary<string, int> lookup = [];
    [EditorField] private int hidden = -1;
    public int Hidden => hidden;
    private int notData = 42;
    public int NotData => notData;

    public string? SeenInCreate;
    /// <summary>
    /// Copies the title at creation time, so a test can tell whether the field was filled before
    /// OnCreate ran.
    /// </summary>
    protected internal override void OnCreate() => SeenInCreate = title;
}
