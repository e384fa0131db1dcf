namespace Moonhost.Engine;

/// <summary>
/// Named sorting layers, drawn in the order they were added; "Default" is always first. Unknown
/// names sort as "Default".
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";

    static readonly List<string> s_names = [DefaultName];
    static readonly object s_lock = new(); // layers are process-wide and engines on test threads may add them

    public static void Add(string name)
    {
        lock (s_lock)
            if (!s_names.Contains(name))
                s_names.Add(name);
    }

    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == DefaultName)
            return 0;
        lock (s_lock)
            return Math.Max(0, s_names.IndexOf(name));
    }

    public static string[] Names
    {
        get
        {
            lock (s_lock)
                return [.. s_names];
        }
    }
}
