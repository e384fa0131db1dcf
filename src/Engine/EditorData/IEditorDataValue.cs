using System.Text.Json;

namespace Moonhost.Engine;

/// <summary>
/// A field value that reads itself from editor data and copies itself on clone (listener lists with object
/// references, for example). The type needs a parameterless constructor.
/// </summary>
public interface IEditorDataValue
{
    /// <summary>Fills this value from its JSON. Throw <see cref="EditorDataException"/> through
    /// <see cref="EditorDataReadContext.Fail"/> for bad input.</summary>
    void Read(JsonElement json, EditorDataReadContext context);

    /// <summary>A copy for a clone: references to objects of the cloned subtree go through <paramref name="remap"/>.</summary>
    IEditorDataValue CloneFor(IObjectRemap remap);
}

/// <summary>Maps originals of a clone to their copies.</summary>
public interface IObjectRemap
{
    /// <summary>The copy of <paramref name="original"/> when it is part of the cloned subtree; otherwise itself.</summary>
    T? Remap<T>(T? original) where T : EngineObject;
}
