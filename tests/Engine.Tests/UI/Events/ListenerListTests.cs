/*
 * Exercises ListenerList with listeners added in code and with listeners read from JSON scene
 * data. ListenerSource carries the list that is invoked, and ListenerTarget turns each call into a
 * string, so order and arguments can be read off one list of text. The JSON tests go through
 * EditorData.Instantiate, which resolves the target references or reports the entry at fault.
 */
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.UI.Events;

public class ListenerListTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with a
    /// context of its own.
    /// </summary>
    private readonly EngineContext _context = new(new HeadlessBackend());

    [Fact]
    public void EditorListenersRunFirstThenRuntimeOnesInOrderAdded()
    {
        var log = new List<string>();
        var list = new ListenerList<int>();
        var target = new SceneObject("target").AddComponent<ListenerTarget>();
        // Sharing one log between the target and the lambdas is what makes the order between the
        // two kinds of listener visible.
        target.Calls = log;
        list.AddListener(v => log.Add($"a{v}"));
        // Added after the first runtime listener, yet "number1" is expected ahead of "a1": the
        // kind decides, not the time of adding.
        list.AddEditorListener(EditorListener.Create(target, nameof(ListenerTarget.Number), typeof(int)));
        Action<int> b = v => log.Add($"b{v}");
        list.AddListener(b);
        list.AddListener(b);
        list.Invoke(1);
        Assert.Equal(new[] { "number1", "a1", "b1", "b1" }, log);

        log.Clear();
        // Removes one registration, not both: b was added twice, and a single "b2" remains.
        Assert.True(list.RemoveListener(b));
        // A fresh lambda equals no delegate in the list, so there is nothing to remove.
        Assert.False(list.RemoveListener(v => log.Add("never added")));
        list.Invoke(2);
        Assert.Equal(new[] { "number2", "a2", "b2" }, log);

        log.Clear();
        list.RemoveRuntimeListeners();
        list.Invoke(3);
        Assert.Equal(new[] { "number3" }, log);
        Assert.Equal((1, 0), (list.EditorListenerCount, list.RuntimeListenerCount));
    }

    [Fact]
    public void ChangesDuringAnInvokeTakeEffectAtTheNextAndAFailingListenerDoesNotStopTheRest()
    {
        var log = new List<string>();
        var list = new ListenerList();
        Action late = () => log.Add("late");
        // This listener adds late on each run. The second Invoke therefore logs "late" once, from
        // the first run's addition, while the one added during it still waits.
        list.AddListener(() =>
        {
            log.Add("first");
            list.AddListener(late);
        });
        list.AddListener(() => throw new InvalidOperationException("listener fault"));
        list.AddListener(() => log.Add("third"));
        list.Invoke();
        Assert.Equal(new[] { "first", "third" }, log);
        log.Clear();
        list.Invoke();
        Assert.Equal(new[] { "first", "third", "late" }, log);
    }

    [Fact]
    public void EditorDataListenersReferToObjectsOfTheFileAndFollowClones()
    {
        // Source stands before Sink in the data, so its references point to an object that comes
        // later.
        var roots = global::Moonhost.Engine.EditorData.Instantiate(
            """
            {"objects": [{"name": "Panel", "children": [
              {"name": "Source", "components": [{"type": "ListenerSource", "fields": {"Changed": [
                {"target": {"ref": "Panel/Sink", "component": "ListenerTarget"}, "method": "Number"},
                {"target": {"ref": "Panel/Sink", "component": "ListenerTarget"}, "method": "Tag", "argument": "fixed"},
                {"target": {"ref": "Panel/Sink", "component": "ListenerTarget"}, "method": "Note"}
              ]}}]},
              {"name": "Sink", "components": [{"type": "ListenerTarget"}]}
            ]}]}
            """,
            "listeners.json");
        var panel = roots[0].Transform;
        var source = panel.Find("Source")!.SceneObject.GetComponent<ListenerSource>()!;
        var sink = panel.Find("Sink")!.SceneObject.GetComponent<ListenerTarget>()!;
        source.Changed.Invoke(7);
        // Number takes the invoked 7, Tag takes the argument stored in its entry, and Note takes
        // none.
        Assert.Equal(new[] { "number7", "tag fixed", "note" }, sink.Calls);

        var copy = EngineObject.Instantiate<SceneObject>(roots[0]);
        var copySource = copy.Transform.Find("Source")!.SceneObject.GetComponent<ListenerSource>()!;
        var copySink = copy.Transform.Find("Sink")!.SceneObject.GetComponent<ListenerTarget>()!;
        copySource.Changed.Invoke(8);
        Assert.Equal(new[] { "number8", "tag fixed", "note" }, copySink.Calls);
        // Three calls date from Invoke(7); a clone still bound to the original sink would have
        // made them six.
        Assert.Equal(3, sink.Calls.Count);
    }

    [Theory]
    [InlineData("""{"method": "Note"}""", "needs a \"target\" reference and a \"method\"")]
    [InlineData("""{"target": {"ref": "Panel/Sink", "component": "ListenerTarget"}, "method": "Missing"}""", "no public method Missing")]
    public void BadEditorListenersNameTheFileAndFault(string entry, string expected)
    {
        // With three dollar signs only triple braces interpolate, so the JSON's single and double
        // braces stay text.
        var e = Assert.Throws<EditorDataException>(() => global::Moonhost.Engine.EditorData.Instantiate(
            $$$"""
            {"objects": [{"name": "Panel", "children": [
              {"name": "Source", "components": [{"type": "ListenerSource", "fields": {"Changed": [{{{entry}}}]}}]},
              {"name": "Sink", "components": [{"type": "ListenerTarget"}]}
            ]}]}
            """,
            "bad.json"));
        Assert.Contains("bad.json", e.Message);
        Assert.Contains(expected, e.Message);
    }
}

public sealed class ListenerSource : Behaviour
{
    public ListenerList<int> Changed = new();
}

public sealed class ListenerTarget : Behaviour
{
    /// <summary>
    /// The clone test needs a copy's list to start empty, although the original already holds three
    /// entries when it is copied.
    /// </summary>
    [NotEditorData]
    public List<string> Calls = new();

    /// <summary>
    /// The JSON names this method and the two below as strings, so a rename compiles but breaks
    /// those tests at run time.
    /// </summary>
    public void Number(int value) => Calls.Add($"number{value}");

    public void Tag(string tag) => Calls.Add($"tag {tag}");

    public void Note() => Calls.Add("note");
}
