using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// An after-image of an animated character: a frozen copy of the character's mesh that fades from one
/// colour to another and then destroys itself. Calling <see cref="CreateSkeletonGraphicGhost"/> every few
/// frames while a character dashes leaves a trail of fading copies.
/// </summary>
[CustomLuaClass]
public sealed class SkeletonGraphicGhost : Behaviour
{
    [DoNotToLua] public Mesh? mesh_;
    [DoNotToLua] public Color color1_;
    [DoNotToLua] public Color color2_;
    [DoNotToLua] public float time_;
    [DoNotToLua] public float curent_time_;
    [DoNotToLua] public Material? material_;

    /// <summary>
    /// Freezes the current mesh of <paramref name="target_obj"/> (its mesh filter's mesh, drawn by its mesh
    /// renderer) into a new object "SkeletonGraphicGhost", placed in the hierarchy where <paramref name="go"/>
    /// is (same parent, <paramref name="go"/>'s sibling index; <paramref name="go"/> moves one place later),
    /// at the target's world position and rotation and its local scale × <paramref name="scale"/>. The ghost
    /// fades from <paramref name="color1"/> to <paramref name="color2"/> over <paramref name="time"/> seconds
    /// with its own copy of the target's material, then destroys itself. A target without a mesh filter
    /// holding a mesh, or without a mesh renderer, makes no ghost: the result is null and a warning is logged.
    /// </summary>
    public static SceneObject? CreateSkeletonGraphicGhost(SceneObject go, SceneObject target_obj, float time, Color color1, Color color2, float scale)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(target_obj);
        var sourceMesh = target_obj.GetComponent<MeshFilter>()?.SharedMesh;
        var sourceRenderer = target_obj.GetComponent<MeshRenderer>();
        if (sourceMesh is not { IsAlive: true } || sourceRenderer == null)
        {
            Log.Warning($"SkeletonGraphicGhost: '{target_obj.Name}' has no mesh filter with a mesh and mesh renderer to copy; no ghost is made.", target_obj);
            return null;
        }

        var ghost = new SceneObject("SkeletonGraphicGhost");
        var placement = ghost.Transform;
        int index = go.Transform.GetSiblingIndex();
        placement.SetParent(go.Transform.Parent, keepWorld: false);
        placement.SetSiblingIndex(index);
        var source = target_obj.Transform;
        placement.Position = source.Position;
        placement.Rotation = source.Rotation;
        placement.LocalScale = source.LocalScale * scale;

        var renderer = ghost.AddComponent<MeshRenderer>();
        var filter = ghost.AddComponent<MeshFilter>();
        var mesh = new Mesh { Name = "SkeletonGraphicGhost" };
        mesh.Vertices = sourceMesh.Vertices;
        mesh.Uv = sourceMesh.Uv;
        mesh.Triangles = sourceMesh.Triangles;
        filter.SharedMesh = mesh;
        renderer.SharedMaterial = sourceRenderer.SharedMaterial;
        // The renderer's own copy, so that colouring the ghost leaves the character's material alone.
        var material = renderer.Material;

        var component = ghost.AddComponent<SkeletonGraphicGhost>();
        component.mesh_ = mesh;
        component.color1_ = color1;
        component.color2_ = color2;
        component.time_ = time;
        component.curent_time_ = 0f;
        component.material_ = material;
        material.SetColor("_Color", color1);
        return ghost;
    }

    protected override void LateUpdate()
    {
        if (mesh_ == null)
            return;
        curent_time_ += Time.DeltaTime;
        // A ghost of no duration shows its end colour (0 / 0 would tint it with NaN).
        float t = time_ > 0f ? curent_time_ / time_ : 1f;
        var c = Color.Lerp(color1_, color2_, t);
        if (curent_time_ > time_)
        {
            Destroy(mesh_);
            Destroy(SceneObject);
        }
        material_?.SetColor("_Color", c);
    }

    protected override void OnDestroy()
    {
        if (material_ != null)
            Destroy(material_);
    }
}
