namespace Moonhost.Engine;

/// <summary>
/// One animated property of one object as a component's mixer sees it: samples of every playing state
/// gather per layer, each layer blends over the layers below by its weight, and the result is written once
/// per frame. The getter and setter were resolved once, when the clip was first bound.
/// </summary>
internal abstract class AnimationChannel(EngineObject target)
{
    /// <summary>The object or component written; a destroyed one is skipped.</summary>
    internal readonly EngineObject Target = target;
    internal int LayerStamp = -1;
    internal int FrameStamp = -1;
    internal float WeightSum;

    /// <summary>Reads the property's value as the base the first layer blends over.</summary>
    public abstract void BeginFrame();

    /// <summary>Blends what this layer gathered over the result so far.</summary>
    public abstract void CommitLayer(float layerWeight);

    public abstract void Write();
}

/// <summary>A number (float, or int/bool rounded when written).</summary>
internal sealed class FloatChannel(EngineObject target, Func<float> get, Action<float> set) : AnimationChannel(target)
{
    float _current, _sum, _additive;

    public void Add(float value, float weight)
    {
        _sum += value * weight;
        WeightSum += weight;
    }

    public void AddAdditive(float delta, float weight) => _additive += delta * weight;

    public void ResetLayer()
    {
        _sum = 0f;
        _additive = 0f;
        WeightSum = 0f;
    }

    public override void BeginFrame() => _current = get();

    public override void CommitLayer(float layerWeight)
    {
        if (WeightSum > 0f)
        {
            // States that do not sum to one (the start of a fade in) blend with what lies below.
            float blended = _sum / WeightSum;
            _current += (blended - _current) * layerWeight * MathF.Min(1f, WeightSum);
        }
        _current += _additive * layerWeight;
    }

    public override void Write() => set(_current);
}

/// <summary>An object reference (a sprite): the heaviest sample of a layer wins.</summary>
internal sealed class ObjectChannel(EngineObject target, Action<EngineObject?> set) : AnimationChannel(target)
{
    EngineObject? _current, _best;
    float _bestWeight;
    bool _any;

    public void Add(EngineObject? value, float weight)
    {
        WeightSum += weight;
        if (weight > _bestWeight)
        {
            _bestWeight = weight;
            _best = value;
        }
    }

    public void ResetLayer()
    {
        WeightSum = 0f;
        _bestWeight = 0f;
        _best = null;
    }

    public override void BeginFrame() => _any = false;

    public override void CommitLayer(float layerWeight)
    {
        if (_bestWeight <= 0f || layerWeight < 0.5f) return;
        _current = _best;
        _any = true;
    }

    public override void Write()
    {
        if (_any) set(_current);
    }
}
