using System.Text.Json;

namespace Moonhost.Engine;

/// <summary>
/// What a value reader sees while one field of one object is read: where it is (for errors) and how to read
/// nested values, references and assets the same way the loader does.
/// </summary>
public sealed class EditorDataReadContext
{
    private readonly EditorDataLoader loader;

    internal EditorDataReadContext(EditorDataLoader loader) => this.loader = loader;

    public string FileName => loader.FileName;

    /// <summary>Path of the object being read, "Root/Child".</summary>
    public string ObjectPath { get; internal set; } = "";

    /// <summary>Name of the field being read (nested values extend it: "items[2].target").</summary>
    public string FieldName { get; internal set; } = "";

    /// <summary>An exception naming the file, object and field; throw it.</summary>
    public EditorDataException Fail(string problem) => new(FileName, ObjectPath, FieldName, problem);

    /// <summary>Reads a value of <paramref name="type"/> with the loader's rules.</summary>
    public object? ReadValue(JsonElement json, Type type) => loader.Values.Read(json, type, this);

    /// <summary>Reads an object, component or asset reference (<c>{"ref": ...}</c>, <c>{"asset": ...}</c>,
    /// a path string for assets, or null).</summary>
    public T? ReadReference<T>(JsonElement json) where T : EngineObject => (T?)loader.Values.Read(json, typeof(T), this);

    /// <summary>Reads a reference as <see cref="ReadReference{T}"/> and tells the type of its target. A check builds
    /// nothing, so it answers null with the type, which is null when the checker cannot tell.</summary>
    internal EngineObject? ReadTarget(JsonElement json, out Type? targetType) => loader.Values.ReadTarget(json, typeof(EngineObject), this, out targetType);
}
