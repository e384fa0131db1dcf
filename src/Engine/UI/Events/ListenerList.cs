using System.Text.Json;

namespace Moonhost.Engine;

/// <summary>
/// The listeners of one control event: the editor-data listeners (from the scene file), then the
/// run-time listeners, each in the order added. Invoking walks a snapshot, so a listener added
/// or removed during an invoke takes effect at the next one. An exception in a listener is
/// logged and the rest still run. A component may replace its event object with a new one.
/// In editor data the list is an array of calls, see <see cref="EditorListener"/>.
/// </summary>
public abstract class ListenerListBase<TDelegate> : IEditorDataValue
    where TDelegate : Delegate
{
    private readonly List<EditorListener> editor = new();
    private readonly List<TDelegate> runtime = new();
    private TDelegate[]? snapshot;

    public int EditorListenerCount => editor.Count;

    public int RuntimeListenerCount => runtime.Count;

    /// <summary>The type of the event's argument, or null for an event without one.</summary>
    protected abstract Type? ArgumentType { get; }

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        runtime.Add(listener);
        snapshot = null;
    }

    /// <summary>Removes the first run-time listener equal to this delegate (same target and method).</summary>
    public bool RemoveListener(TDelegate listener)
    {
        int i = runtime.IndexOf(listener);
        if (i < 0)
            return false;
        runtime.RemoveAt(i);
        snapshot = null;
        return true;
    }

    /// <summary>Removes every listener added at run time; the editor-data listeners stay.</summary>
    public void RemoveRuntimeListeners()
    {
        runtime.Clear();
        snapshot = null;
    }

    /// <summary>Adds a listener as if it came from editor data: it runs before every run-time listener and survives <see cref="RemoveRuntimeListeners"/>.</summary>
    public void AddEditorListener(EditorListener listener)
    {
        editor.Add(listener);
        snapshot = null;
    }

    void IEditorDataValue.Read(JsonElement json, EditorDataReadContext context)
    {
        if (json.ValueKind != JsonValueKind.Array)
            throw context.Fail("a listener list must be an array of {\"target\": {\"ref\": ...}, \"method\": \"Name\"} calls.");
        foreach (var entry in json.EnumerateArray())
            if (EditorListener.Read(entry, ArgumentType, context) is { } listener)
                AddEditorListener(listener);
    }

    IEditorDataValue IEditorDataValue.CloneFor(IObjectRemap remap)
    {
        var copy = (ListenerListBase<TDelegate>)Activator.CreateInstance(GetType())!;
        foreach (var listener in editor)
            copy.AddEditorListener(listener.WithTarget(remap.Remap(listener.Target)!));
        return copy;
    }

    protected abstract TDelegate Bind(EditorListener listener);

    protected TDelegate[] Snapshot()
    {
        if (snapshot is null)
        {
            var all = new TDelegate[editor.Count + runtime.Count];
            for (int i = 0; i < editor.Count; i++)
                all[i] = Bind(editor[i]);
            runtime.CopyTo(all, editor.Count);
            snapshot = all;
        }
        return snapshot;
    }

    protected static void Report(Exception e, Delegate listener) => Log.Exception(e, listener.Target as EngineObject);
}

/// <summary>A control event without an argument (a button's click); components may name their own kind of it.</summary>
public class ListenerList : ListenerListBase<Action>
{
    protected override Type? ArgumentType => null;

    public void Invoke()
    {
        foreach (var listener in Snapshot())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Report(e, listener);
            }
        }
    }

    protected override Action Bind(EditorListener listener) => () => listener.Call(null);
}

/// <summary>A control event with one argument (a toggle's state, a slider's value, a scroll position).</summary>
public sealed class ListenerList<T> : ListenerListBase<Action<T>>
{
    protected override Type? ArgumentType => typeof(T);

    public void Invoke(T value)
    {
        foreach (var listener in Snapshot())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Report(e, listener);
            }
        }
    }

    protected override Action<T> Bind(EditorListener listener) => value => listener.Call(value);
}
