/*
 * Switches the states of an animator's layers and holds the parameters that steer those switches.
 * Calls from scripts look up their state with Find and then change the layer's run, either
 * directly in Play or through BeginFade. During a frame, Animate calls TryTransitions for layers
 * that are not fading, and a transition that fires ends in the same BeginFade. Parameters of every
 * type live as floats in _values, at the same index as in the controller's parameter list. Code
 * that uses _values or _layers needs Prepared to have run first, because it builds both arrays.
 */
namespace Moonhost.Engine;

public sealed partial class Animator
{
    /// <summary>Jumps to a state at once. <paramref name="normalizedTime"/> in passes of its clip; left out, a
    /// state that is already current keeps its time and another starts from the beginning. Layer −1 picks
    /// the first layer that has the state.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    /// <summary>
    /// Passes no name, so a warning about a missing state shows the hash number instead.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>
    /// Ends a running fade before starting the state. While A fades into B, the current state is
    /// still A, so playing B without a time starts B again from 0, and playing A lets A carry on
    /// where it is.
    /// </summary>
    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!Find(hash, ref layer, nameof(Play), name, out var run, out var state)) return;
        run.Fading = false;
        run.Next.State = null;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (run.Current.State != state) run.Current.Start(state, 0f);
            return;
        }
        // Passes become seconds here: 0.5 on a clip of 2 seconds starts at 1 second.
        run.Current.Start(state, normalizedTime * state.Length);
    }

    /// <summary>Cross-fades into a state over <paramref name="fixedTransitionDuration"/> seconds, starting it at
    /// <paramref name="fixedTimeOffset"/> seconds. A duration of zero or less jumps at once.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (!Find(StringToHash(stateName), ref layer, nameof(CrossFadeInFixedTime), stateName, out var run, out var state)) return;
        BeginFade(run, state, fixedTransitionDuration, fixedTimeOffset);
    }

    /// <summary>Cross-fades into a state over <paramref name="normalizedTransitionDuration"/> passes of the current
    /// state's clip, starting it at <paramref name="normalizedTimeOffset"/> passes of its own clip (0 when left out).</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!Find(StringToHash(stateName), ref layer, nameof(CrossFade), stateName, out var run, out var state)) return;
        // Read before BeginFade, which may replace the current state. Without a current state the
        // length is 0, so the fade lasts 0 seconds and becomes a jump.
        float sourceLength = run.Current.State?.Length ?? 0f;
        float offset = float.IsNegativeInfinity(normalizedTimeOffset) ? 0f : normalizedTimeOffset * state.Length;
        BeginFade(run, state, normalizedTransitionDuration * sourceLength, offset);
    }

    static void BeginFade(LayerRun run, AnimatorStateDefinition state, float seconds, float offset)
    {
        // With a duration of 0.5, a fade interrupted at 0.3 seconds goes on from Next (0.6 >=
        // 0.5), and one at 0.2 stays with Current. The run is copied field by field because Next
        // is restarted or cleared below and must not drag Current along.
        if (run.Fading)
        {
            // An interrupted fade continues from whichever of its two states shows more.
            if (run.FadeElapsed * 2f >= run.FadeDuration) run.Current.CopyFrom(run.Next);
            run.Fading = false;
        }
        // A zero duration has to jump, since WritePose divides by FadeDuration while a fade runs.
        if (seconds <= 0f || run.Current.State is null)
        {
            run.Current.Start(state, offset);
            run.Next.State = null;
            return;
        }
        run.Next.Start(state, offset);
        run.FadeElapsed = 0f;
        run.FadeDuration = seconds;
        run.Fading = true;
    }

    /// <summary>
    /// Finds a state by hash and the layer run it belongs to. On success a negative layer is
    /// replaced by the index found; on failure a warning is logged and the two out values are null,
    /// so callers must return at once.
    /// </summary>
    bool Find(int hash, ref int layer, string call, string? name, out LayerRun run, out AnimatorStateDefinition state)
    {
        run = null!;
        state = null!;
        var c = Prepared();
        if (c is null)
        {
            Log.Warning($"{call}: the animator of '{SceneObject.Name}' has no controller.", this);
            return false;
        }
        if (layer >= c.LayerCount)
        {
            Log.Warning($"{call}: the animator of '{SceneObject.Name}' has {c.LayerCount} layers; layer {layer} does not exist.", this);
            return false;
        }
        // A negative layer searches them all from 0 upward; layer 2 gives the range 2 to 3, which
        // is one pass.
        for (int i = layer < 0 ? 0 : layer; i < (layer < 0 ? c.LayerCount : layer + 1); i++)
        {
            if (c.Layer(i).Find(hash) is not { } found) continue;
            // The loop condition reads this variable, so the method has to return without another
            // pass.
            layer = i;
            run = _layers[i];
            state = found;
            return true;
        }
        Log.Warning($"{call}: the animator of '{SceneObject.Name}' has no state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'{(layer >= 0 ? $" on layer {layer}" : "")}.", this);
        return false;
    }

    /// <summary>Takes the first transition of the current state whose exit time and conditions hold.</summary>
    void TryTransitions(LayerRun run, AnimatorStateDefinition state)
    {
        // Not null here, because Animate stops early when there is no controller.
        var c = _prepared!;
        // List order is priority: the first transition that fits wins and the rest are not looked
        // at in this step.
        foreach (var t in state.Transitions)
        {
            if (t.HasExitTime && !ReachedExitTime(run.Current, state, t.ExitTime)) continue;
            // A transition with neither an exit time nor a condition would fire on every step, so
            // it is passed over.
            if (!t.HasExitTime && t.Conditions.Count == 0) continue;
            if (!ConditionsHold(t)) continue;
            var target = FindTarget(c, run, t.To);
            if (target is null)
            {
                Log.Warning($"The animator of '{SceneObject.Name}' has a transition from '{state.Name}' to '{t.To}', which is not a state of that layer.", this);
                continue;
            }
            // Triggers are cleared only once the target is known, so a transition that cannot be
            // taken leaves them set for another.
            ConsumeTriggers(t);
            // A relative duration counts in passes of the state being left, while the offset
            // counts in passes of the target. Leaving a 2 second state with 0.25 fades for 0.5
            // seconds.
            float seconds = t.FixedDuration ? t.Duration : t.Duration * state.Length;
            BeginFade(run, target, seconds, t.Offset * target.Length);
            return;
        }
    }

    /// <summary>
    /// A layer run does not know its own index, so the layer is recognised by holding the current
    /// state.
    /// </summary>
    static AnimatorStateDefinition? FindTarget(AnimatorController c, LayerRun run, string name)
    {
        for (int i = 0; i < c.LayerCount; i++)
            if (c.Layer(i).States.Contains(run.Current.State!)) return c.Layer(i).FindByName(name);
        return null;
    }

    /// <summary>Exit times below 1 come round on every pass of a looping state; 1 and above count once.</summary>
    static bool ReachedExitTime(StateRun current, AnimatorStateDefinition state, float exitTime)
    {
        // A state without length counts as through at once, which also avoids dividing by zero.
        if (state.Length <= 0f) return true;
        float normalized = current.Time / state.Length;
        if (exitTime >= 1f || !state.Loops) return normalized >= exitTime;
        // Keeps only the part of the current pass: 5 seconds into a 2 second loop is 2.5 passes,
        // so 0.5 is compared. That is always below 1, which is why exit times from 1 up use the
        // total above.
        return normalized - MathF.Floor(normalized) >= exitTime;
    }

    /// <summary>
    /// All conditions must hold, so an empty list passes and the exit time alone decides. A
    /// condition on an unknown parameter blocks its transition without a warning.
    /// </summary>
    bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var condition in t.Conditions)
        {
            int p = IndexOf(condition.Parameter);
            if (p < 0) return false;
            float v = _values[p];
            bool holds = condition.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > condition.Threshold,
                AnimatorConditionMode.Less => v < condition.Threshold,
                AnimatorConditionMode.Equals => v == condition.Threshold,
                _ => v != condition.Threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    /// <summary>
    /// Resets only parameters of trigger type; a bool used in the same transition keeps its value.
    /// </summary>
    void ConsumeTriggers(AnimatorTransition t)
    {
        var parameters = _prepared!.Parameters;
        foreach (var condition in t.Conditions)
            if (IndexOf(condition.Parameter) is >= 0 and var p && parameters[p].Type == AnimatorParameterType.Trigger) _values[p] = 0f;
    }

    /// <summary>
    /// Case-sensitive search that returns the first match, or −1 when the name or the controller is
    /// missing. Calling Prepared here ensures that _values fits the index returned.
    /// </summary>
    int IndexOf(string name)
    {
        var c = Prepared();
        if (c is null) return -1;
        var parameters = c.Parameters;
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Returns the index only if the parameter also has the expected type. Otherwise it warns and
    /// returns −1, on which setters do nothing and getters give 0 or false.
    /// </summary>
    int Parameter(string name, AnimatorParameterType type, string call)
    {
        int p = IndexOf(name);
        if (p < 0) Log.Warning($"{call}: the animator of '{SceneObject.Name}' has no parameter '{name}'.", this);
        else if (_prepared!.Parameters[p].Type != type)
        {
            Log.Warning($"{call}: the parameter '{name}' of the animator of '{SceneObject.Name}' is a {_prepared.Parameters[p].Type}, not a {type}.", this);
            return -1;
        }
        return p;
    }

    public void SetFloat(string name, float value)
    {
        if (Parameter(name, AnimatorParameterType.Float, nameof(SetFloat)) is >= 0 and var p) _values[p] = value;
    }

    public float GetFloat(string name) => Parameter(name, AnimatorParameterType.Float, nameof(GetFloat)) is >= 0 and var p ? _values[p] : 0f;

    /// <summary>
    /// Stored as a float, which holds whole numbers exactly up to 16,777,216.
    /// </summary>
    public void SetInteger(string name, int value)
    {
        if (Parameter(name, AnimatorParameterType.Int, nameof(SetInteger)) is >= 0 and var p) _values[p] = value;
    }

    public int GetInteger(string name) => Parameter(name, AnimatorParameterType.Int, nameof(GetInteger)) is >= 0 and var p ? (int)_values[p] : 0;

    /// <summary>
    /// Stored as 1 or 0, the form that the If and IfNot conditions test.
    /// </summary>
    public void SetBool(string name, bool value)
    {
        if (Parameter(name, AnimatorParameterType.Bool, nameof(SetBool)) is >= 0 and var p) _values[p] = value ? 1f : 0f;
    }

    public bool GetBool(string name) => Parameter(name, AnimatorParameterType.Bool, nameof(GetBool)) is >= 0 and var p && _values[p] != 0f;

    /// <summary>
    /// Stays set until a transition that names it is taken or ResetTrigger clears it. Setting it
    /// twice before then counts once.
    /// </summary>
    public void SetTrigger(string name)
    {
        if (Parameter(name, AnimatorParameterType.Trigger, nameof(SetTrigger)) is >= 0 and var p) _values[p] = 1f;
    }

    public void ResetTrigger(string name)
    {
        if (Parameter(name, AnimatorParameterType.Trigger, nameof(ResetTrigger)) is >= 0 and var p) _values[p] = 0f;
    }
}
