namespace Moonhost.Engine;

/// <summary>Builds objects from editor-data JSON in the current context (format: docs/editor-data.md).</summary>
public static class EditorData
{
    /// <summary>
    /// Builds a prefab template: one root that is not part of the scene and runs no hooks. Clone it with
    /// <see cref="EngineObject.Instantiate{T}"/>; destroy it with <see cref="EngineObject.DestroyImmediate"/>.
    /// </summary>
    /// <exception cref="EditorDataException">The file is malformed or holds more than one root.</exception>
    public static SceneObject LoadPrefab(string json, string fileName)
    {
        var context = EngineContext.Current;
        var roots = EditorDataLoader.Build(context, json, fileName);
        if (roots.Count != 1)
        {
            foreach (var root in roots) context.Scene.DestroyObjectNow(root);
            throw new EditorDataException(fileName, null, null, $"a prefab must have exactly one root object, but it has {roots.Count}.");
        }
        return roots[0];
    }

    /// <summary>Builds the file's objects straight into the scene (under <paramref name="parent"/> when given)
    /// and returns the roots; their hooks run before this returns.</summary>
    public static SceneObject[] Instantiate(string json, string fileName, Transform? parent = null)
    {
        var roots = EditorDataLoader.Build(EngineContext.Current, json, fileName);
        foreach (var root in roots) root.Transform.SetParent(parent, keepWorld: false);
        return [.. roots];
    }

    /// <summary>Reads a file that holds one object of a plain data type (an asset such as an animation clip) with
    /// the same value rules as component fields; asset references resolve through the context's resolver.</summary>
    /// <exception cref="EditorDataException">The file is malformed or names unknown fields.</exception>
    public static T ReadObject<T>(string json, string fileName) where T : class =>
        (T)EditorDataLoader.ReadObject(EngineContext.Current, json, fileName, typeof(T));
}
