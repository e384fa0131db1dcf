namespace Moonhost.Engine;

/// <summary>
/// The state machines an <see cref="Animator"/> runs: parameters, and layers of states that each play a
/// clip, joined by transitions. An asset, loaded from editor data (a ".controller" entry) or built in code;
/// states are found by the hash of their name (<see cref="Animator.StringToHash"/>) or of "Layer.State".
/// </summary>
public sealed class AnimatorController : EngineObject
{
    [EditorField] List<AnimatorParameter> parameters = [];
    [EditorField] List<AnimatorLayerDefinition> layers = [];
    int _preparedVersion = -1;
    int _version;

    public AnimatorController() { }

    public AnimatorController(string name) => Name = name;

    public int LayerCount => layers.Count;

    public int ParameterCount => parameters.Count;

    /// <summary>The clip of every state, layer by layer, each clip once.</summary>
    public AnimationClip[] AnimationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var layer in layers)
                foreach (var s in layer.States)
                    if (s.Clip != null && !list.Contains(s.Clip)) list.Add(s.Clip);
            return [.. list];
        }
    }

    public string GetLayerName(int layer) => Layer(layer).Name;

    /// <summary>Adds a parameter; returns it for setting its default.</summary>
    public AnimatorParameter AddParameter(string name, AnimatorParameterType type)
    {
        var p = new AnimatorParameter { Name = name, Type = type };
        parameters.Add(p);
        _version++;
        return p;
    }

    /// <summary>Adds a layer; returns it for adding states.</summary>
    public AnimatorLayerDefinition AddLayer(string name)
    {
        var layer = new AnimatorLayerDefinition { Name = name };
        layers.Add(layer);
        _version++;
        return layer;
    }

    /// <summary>Adds a state to a layer; the first state added is the default one unless the layer names another.</summary>
    public AnimatorStateDefinition AddState(int layer, string name, AnimationClip? clip)
    {
        var s = new AnimatorStateDefinition { Name = name, Clip = clip };
        Layer(layer).States.Add(s);
        _version++;
        return s;
    }

    internal IReadOnlyList<AnimatorParameter> Parameters
    {
        get
        {
            Prepare();
            return parameters;
        }
    }

    internal AnimatorLayerDefinition Layer(int index)
    {
        if ((uint)index >= (uint)layers.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The controller '{Name}' has {layers.Count} layers; layer {index} does not exist.");
        Prepare();
        return layers[index];
    }

    /// <summary>Hashes names once per change (editor data fills the lists directly).</summary>
    void Prepare()
    {
        if (_preparedVersion == _version) return;
        _preparedVersion = _version;
        foreach (var layer in layers)
            foreach (var s in layer.States)
            {
                s.NameHash = Animator.StringToHash(s.Name);
                s.FullPathHash = Animator.StringToHash(layer.Name + "." + s.Name);
                s.TagHash = Animator.StringToHash(s.Tag);
            }
    }

    /// <summary>The state a layer starts in: the named default, else its first state.</summary>
    internal AnimatorStateDefinition? DefaultState(int layer)
    {
        var l = Layer(layer);
        return (l.DefaultState.Length > 0 ? l.FindByName(l.DefaultState) : null) ?? (l.States.Count > 0 ? l.States[0] : null);
    }
}
