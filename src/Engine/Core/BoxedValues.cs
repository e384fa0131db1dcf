namespace Moonhost.Engine;

/// <summary>Reads of name → boxed value tables (property blocks, preferences) where a name holds one kind of value.</summary>
internal static class BoxedValues
{
    /// <summary>The value under <paramref name="name"/> when it is a <typeparamref name="T"/>; false when absent or of another kind.</summary>
    public static bool TryGetAs<T>(this Dictionary<string, object> values, string name, out T value)
    {
        if (values.TryGetValue(name, out var boxed) && boxed is T typed)
        {
            value = typed;
            return true;
        }
        value = default!;
        return false;
    }
}
