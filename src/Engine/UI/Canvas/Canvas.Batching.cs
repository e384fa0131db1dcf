using System.Numerics;

namespace Moonhost.Engine;

public sealed partial class Canvas
{
    /// <summary>What one graphic contributed to the last batch; a frame whose entries all match reuses it.</summary>
    struct BatchEntry
    {
        public Graphic Graphic;
        public int MeshVersion;
        public Material Material;
        public int MaterialVersion;
        public Texture Texture;
        public Matrix4x4 World;
        public float Alpha;
        public RectInt? Clip;

        public readonly bool SameAs(in BatchEntry o) =>
            ReferenceEquals(Graphic, o.Graphic) && MeshVersion == o.MeshVersion && ReferenceEquals(Material, o.Material)
            && MaterialVersion == o.MaterialVersion && ReferenceEquals(Texture, o.Texture) && Alpha == o.Alpha
            && Clip == o.Clip && World == o.World;
    }

    List<BatchEntry> _entries = [];
    List<BatchEntry> _previous = [];
    readonly DrawBuffer _buffer = new();
    readonly List<DrawCommand> _commands = [];
    bool _batchInvalid = true;
    Camera? _batchCamera;

    /// <summary>Forces the next frame to batch again (group alpha, masks and enabling change what is drawn).</summary>
    internal void InvalidateBatch()
    {
        if (IsAlive)
            RootCanvas._batchInvalid = true;
    }

    /// <summary>Draw commands of the last batch.</summary>
    internal IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Collects the graphics to draw for <paramref name="camera"/>, batches them if anything changed, and adds the draws.</summary>
    internal void Submit(DrawPass pass, Camera? camera)
    {
        (_previous, _entries) = (_entries, _previous);
        _entries.Clear();
        int depth = 0;
        Collect(Transform, 1f, null, camera, ref depth);
        if (_batchInvalid || camera != _batchCamera || !SameAsPrevious())
            Rebatch(camera);
        foreach (var command in _commands)
            pass.Add(command);
    }

    bool SameAsPrevious()
    {
        if (_entries.Count != _previous.Count)
            return false;
        for (int i = 0; i < _entries.Count; i++)
            if (!_entries[i].SameAs(_previous[i]))
                return false;
        return true;
    }

    /// <summary>Depth-first over active objects: groups multiply alpha, masks intersect clips, graphics are recorded in draw order.</summary>
    void Collect(Transform t, float alpha, RectInt? clip, Camera? camera, ref int depth)
    {
        var components = t.SceneObject.components;
        RectInt? childClip = clip;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group when group.IsActiveAndEnabled:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask mask when mask.IsActiveAndEnabled:
                    var rect = mask.GetScreenClip(camera);
                    childClip = childClip is { } outer ? outer.Intersect(rect) : rect;
                    break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.IsActiveAndEnabled)
                continue;
            graphic.Depth = depth++;
            var material = graphic.MaterialForRendering;
            _entries.Add(new BatchEntry
            {
                Graphic = graphic,
                MeshVersion = graphic.MeshVersion,
                Material = material,
                MaterialVersion = material.Version,
                Texture = graphic.MainTexture,
                World = t.LocalToWorldMatrix,
                Alpha = MathUtil.Clamp01(alpha),
                Clip = clip,
            });
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf)
                Collect(children[i], alpha, childClip, camera, ref depth);
    }

    void Rebatch(Camera? camera)
    {
        _batchInvalid = false;
        _batchCamera = camera;
        _buffer.Clear();
        _commands.Clear();
        foreach (var entry in _entries)
            Append(entry);
    }

    void Append(in BatchEntry entry)
    {
        var mesh = entry.Graphic.Mesh;
        if (mesh.IndexCount == 0)
            return;
        var material = entry.Material;
        var tint = material.Color;
        tint.A *= entry.Alpha;
        var uvScale = material.MainTextureScale;
        var uvOffset = material.MainTextureOffset;
        bool plainUv = uvScale == Vector2.One && uvOffset == Vector2.Zero;
        bool plainTint = tint == Color.White;

        var source = mesh.Vertices;
        var target = _buffer.AddVertices(source.Length, out int baseVertex);
        var world = entry.World;
        for (int i = 0; i < source.Length; i++)
        {
            ref readonly var v = ref source[i];
            target[i] = new DrawVertex(
                Vector3.Transform(v.Position, world),
                plainUv ? v.Uv0 : v.Uv0 * uvScale + uvOffset,
                plainTint ? v.Color : Tint(v.Color, tint));
        }
        int firstIndex = _buffer.IndexCount;
        _buffer.AddIndices(mesh.Indices, baseVertex);

        bool fog = material.Shader.TakesFog || material.GetFloat("_UseFog") >= 0.5f;
        var command = new DrawCommand(_buffer, firstIndex, mesh.IndexCount, entry.Texture, material.Blend, entry.Clip, false, fog);
        if (_commands.Count > 0)
        {
            var last = _commands[^1];
            if (ReferenceEquals(last.Texture, command.Texture) && last.Blend == command.Blend && last.Clip == command.Clip
                && last.Fog == command.Fog && last.FirstIndex + last.IndexCount == firstIndex)
            {
                _commands[^1] = last with { IndexCount = last.IndexCount + command.IndexCount };
                return;
            }
        }
        _commands.Add(command);
    }

    static Color32 Tint(Color32 c, Color tint) => new(
        Color32.ToByte(c.R / 255f * tint.R), Color32.ToByte(c.G / 255f * tint.G),
        Color32.ToByte(c.B / 255f * tint.B), Color32.ToByte(c.A / 255f * tint.A));
}
