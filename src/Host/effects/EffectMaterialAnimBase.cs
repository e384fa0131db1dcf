using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>An effect animation that drives material properties: all of the renderer's own materials, one of
/// them (<see cref="material_id_"/>), or a private copy of the UI graphic's material.</summary>
public class EffectMaterialAnimBase : EffectAnimBase
{
    public int material_id_ = -1;
    [NotEditorData] public Material[]? materials_;

    /// <summary>The materials to drive, found on first use and kept. An object with neither a renderer nor a UI
    /// graphic has none (and says so once).</summary>
    public Material[] GetMats()
    {
        if (materials_ != null)
            return materials_;
        var renderer = SceneObject.GetComponent<Renderer>();
        if (renderer != null)
        {
            var own = renderer.Materials;
            if (material_id_ >= 0 && material_id_ >= own.Length)
                throw new IndexOutOfRangeException(
                    $"{GetType().Name} on '{SceneObject.Name}': material_id_ {material_id_} is past the renderer's {own.Length} materials.");
            return materials_ = material_id_ < 0 ? own : [own[material_id_]];
        }
        var graphic = SceneObject.GetComponent<Graphic>();
        if (graphic != null)
        {
            // A copy, so that other graphics sharing the material keep their look.
            var copy = new Material(graphic.MaterialForRendering);
            graphic.Material = copy;
            return materials_ = [copy];
        }
        Log.Warning($"{GetType().Name}: '{SceneObject.Name}' has neither a renderer nor a UI graphic; there are no materials to drive.", SceneObject);
        return materials_ = [];
    }
}
