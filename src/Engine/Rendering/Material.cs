using System.Numerics;

namespace Moonhost.Engine;

/// <summary>
/// A shader plus named property values (colours, floats, vectors, textures with offset and scale).
/// A property never set reads the shader's default (white for "_Color"). <see cref="Version"/>
/// grows on every change so cached draws built from the material know to rebuild.
/// </summary>
public sealed class Material : EngineObject
{
    // Values sit in mutable boxes, so a property animated every frame rewrites its box instead of boxing anew.
    readonly Dictionary<string, ISlot> _values = [];
    Shader _shader;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader), "A material needs a shader; use Shader.Ui, Shader.Unlit or Shader.Find(name).");
        Name = shader.Name;
    }

    /// <summary>A copy with the same shader and values (the per-renderer copy).</summary>
    public Material(Material source) : this(source._shader)
    {
        Name = source.Name + " (Instance)";
        foreach (var pair in source._values)
            _values[pair.Key] = pair.Value.Copy();
        Blend = source.Blend;
    }

    /// <summary>The material graphics draw with when they have none; one per engine thread.</summary>
    public static Material DefaultUi => EngineDefaults.Current.UiMaterial;

    public Shader Shader
    {
        get => _shader;
        set
        {
            _shader = value ?? throw new ArgumentNullException(nameof(value), $"Material '{Name}' needs a shader.");
            Version++;
        }
    }

    public BlendMode Blend
    {
        get;
        set
        {
            field = value;
            Version++;
        }
    } = BlendMode.Alpha;

    public int Version
    {
        get;
        private set
        {
            field = value;
            // Materials are shared between engine threads, so the count is kept atomically.
            Interlocked.Increment(ref s_changeCount);
        }
    }

    static int s_changeCount;

    /// <summary>Grows with every change of any material (and every destruction), so a cache drawn with many can tell none changed.</summary>
    internal static int ChangeCount => Volatile.Read(ref s_changeCount);

    protected override void ReleaseResources() => Interlocked.Increment(ref s_changeCount);

    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public Texture? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public Vector2 MainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }

    public Vector2 MainTextureScale { get => GetTextureScale("_MainTex"); set => SetTextureScale("_MainTex", value); }

    public bool HasProperty(string name) => _shader.HasProperty(name) || _values.ContainsKey(name);

    public Color GetColor(string name) => Get(name, name == "_Color" ? Color.White : default(Color));
    public void SetColor(string name, Color value) => Set(name, value);

    public float GetFloat(string name) => Get(name, 0f);
    public void SetFloat(string name, float value) => Set(name, value);

    public int GetInt(string name) => (int)GetFloat(name);
    public void SetInt(string name, int value) => Set(name, (float)value);

    public Vector4 GetVector(string name) => Get(name, Vector4.Zero);
    public void SetVector(string name, Vector4 value) => Set(name, value);

    public Texture? GetTexture(string name) => Get(name, TextureSlot.Empty).Texture;
    public void SetTexture(string name, Texture? value) => Set(name, Get(name, TextureSlot.Empty) with { Texture = value });

    public Vector2 GetTextureOffset(string name) => Get(name, TextureSlot.Empty).Offset;
    public void SetTextureOffset(string name, Vector2 value) => Set(name, Get(name, TextureSlot.Empty) with { Offset = value });

    public Vector2 GetTextureScale(string name) => Get(name, TextureSlot.Empty).Scale;
    public void SetTextureScale(string name, Vector2 value) => Set(name, Get(name, TextureSlot.Empty) with { Scale = value });

    T Get<T>(string name, T fallback)
    {
        if (_values.TryGetValue(name, out var v) && v is Slot<T> slot)
            return slot.Value;
        return _shader.DefaultOf(name) is T d ? d : fallback;
    }

    void Set<T>(string name, T value) where T : notnull
    {
        if (_values.TryGetValue(name, out var v) && v is Slot<T> slot)
            slot.Value = value;
        else
            _values[name] = new Slot<T>(value);
        Version++;
    }

    interface ISlot
    {
        ISlot Copy();
    }

    sealed class Slot<T>(T value) : ISlot
    {
        public T Value = value;

        public ISlot Copy() => new Slot<T>(Value);
    }
}
