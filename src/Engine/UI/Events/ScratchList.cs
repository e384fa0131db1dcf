namespace Moonhost.Engine;

// Reused lists for component queries on the hot path. A stack rather than one list because event
// delivery nests: a receiver may execute another event while its own list is still being walked.
internal static class ScratchList<T>
{
    [ThreadStatic]
    private static Stack<List<T>>? _free;

    public static List<T> Rent()
    {
        var free = _free ??= new Stack<List<T>>();
        return free.Count > 0 ? free.Pop() : new List<T>();
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        (_free ??= new Stack<List<T>>()).Push(list);
    }
}
