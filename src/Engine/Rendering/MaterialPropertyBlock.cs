using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// Values that a renderer lays over its materials when it draws, without copying them: many
/// renderers can share one material and still each show their own colour or texture. Only the
/// names set here override; the rest come from the material. The texture transform of "_MainTex"
/// is the vector "_MainTex_ST" (x, y = scale, z, w = offset).
/// </summary>
public sealed class MaterialPropertyBlock
{
    /// <summary>The vector that overrides the main texture's scale and offset.</summary>
    public const string MainTextureTransformName = "_MainTex_ST";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public bool IsEmpty => _values.Count == 0;

    public void Clear() => _values.Clear();

    public void SetColor(string name, Color value) => _values[name] = value;
    public void SetFloat(string name, float value) => _values[name] = value;
    public void SetInt(string name, int value) => _values[name] = (float)value;
    public void SetVector(string name, Vector4 value) => _values[name] = value;

    /// <summary>Sets a texture; none clears that override (the material's texture shows again).</summary>
    public void SetTexture(string name, Texture? value)
    {
        if (value is null)
            _values.Remove(name);
        else
            _values[name] = value;
    }

    public Color GetColor(string name) => Get(name, default(Color));
    public float GetFloat(string name) => Get(name, 0f);
    public int GetInt(string name) => (int)GetFloat(name);
    public Vector4 GetVector(string name) => Get(name, Vector4.Zero);
    public Texture? GetTexture(string name) => Get<Texture?>(name, null);

    public bool HasProperty(string name) => _values.ContainsKey(name);

    internal bool TryGet<T>(string name, out T value) => _values.TryGetAs(name, out value);

    /// <summary>A copy of every value, for a renderer that keeps the block's state as it was given.</summary>
    internal void CopyTo(MaterialPropertyBlock other)
    {
        other._values.Clear();
        foreach (var pair in _values)
            other._values[pair.Key] = pair.Value;
    }

    private T Get<T>(string name, T fallback) => TryGet<T>(name, out var value) ? value : fallback;
}
