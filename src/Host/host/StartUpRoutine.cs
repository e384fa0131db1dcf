using System.Collections;

namespace Moonhost.Host;

/// <summary>
/// Runs a routine, nested routines included, so that a failure in any of its steps is seen by the
/// caller: the engine would only log it, and whoever waits for the start-up would never learn it stopped.
/// </summary>
internal static class StartUpRoutine
{
    public static IEnumerator Guard(IEnumerator routine, Action<Exception> failed)
    {
        var running = new Stack<IEnumerator>();
        running.Push(routine);
        while (running.Count > 0)
        {
            object? current;
            try
            {
                if (!running.Peek().MoveNext())
                {
                    running.Pop();
                    continue;
                }
                current = running.Peek().Current;
            }
            catch (Exception e)
            {
                failed(e);
                yield break;
            }
            if (current is IEnumerator nested)
                running.Push(nested);
            else
                yield return current;
        }
    }
}
