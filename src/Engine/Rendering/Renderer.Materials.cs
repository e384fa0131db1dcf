namespace Moonhost.Engine;

public abstract partial class Renderer
{
    [EditorField] Material?[] sharedMaterials = [];
    // Which slots hold this renderer's own copy (made on first read); a clone shares them until it reads.
    bool[] _owned = [];
    Material? _fallback;
    MaterialPropertyBlock? _block;

    /// <summary>The first shared material (none when the renderer has none).</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0)
                SharedMaterials = [value];
            else
                Assign(0, value);
        }
    }

    /// <summary>This renderer's own first material, copied from the shared one on first read (a new one of
    /// the default shader when there is none).</summary>
    public Material Material
    {
        get
        {
            if (sharedMaterials.Length == 0)
                SharedMaterials = [null];
            return Own(0);
        }
        set => SharedMaterial = value;
    }

    /// <summary>The shared materials, in drawing order (a copy of the list; entries may be none).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set
        {
            sharedMaterials = value is null ? [] : (Material?[])value.Clone();
            _owned = new bool[sharedMaterials.Length];
        }
    }

    /// <summary>This renderer's own materials: every slot is copied from its shared material on first read.
    /// Assigning sets the shared list (copies are made again on the next read).</summary>
    public Material[] Materials
    {
        get
        {
            var own = new Material[sharedMaterials.Length];
            for (int i = 0; i < own.Length; i++)
                own[i] = Own(i);
            return own;
        }
        set => SharedMaterials = value;
    }

    /// <summary>Lays <paramref name="block"/>'s values over every material when drawing (a copy is kept;
    /// none or an empty block removes the override).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            _block = null;
            return;
        }
        block.CopyTo(_block ??= new MaterialPropertyBlock());
    }

    /// <summary>Fills <paramref name="into"/> with the values set by <see cref="SetPropertyBlock"/> (empty when none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (_block is null)
            into.Clear();
        else
            _block.CopyTo(into);
    }

    public bool HasPropertyBlock => _block is not null;

    void Assign(int slot, Material? material)
    {
        SyncOwned();
        sharedMaterials[slot] = material;
        _owned[slot] = false;
    }

    Material Own(int slot)
    {
        SyncOwned();
        if (!_owned[slot] || sharedMaterials[slot] is not { IsAlive: true })
        {
            sharedMaterials[slot] = new Material(sharedMaterials[slot] is { IsAlive: true } shared ? shared : new Material(DefaultShader));
            _owned[slot] = true;
        }
        return sharedMaterials[slot]!;
    }

    // Editor data and clones set the list without the flags; their slots start as shared.
    void SyncOwned()
    {
        if (_owned.Length != sharedMaterials.Length)
            Array.Resize(ref _owned, sharedMaterials.Length);
    }

    /// <summary>The material a slot draws with: its shared one, else a plain one of the default shader.</summary>
    Material MaterialForRendering(int slot) =>
        slot < sharedMaterials.Length && sharedMaterials[slot] is { IsAlive: true } m ? m : _fallback ??= new Material(DefaultShader);
}
