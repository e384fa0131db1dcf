namespace Moonhost.Engine;

/// <summary>Names of the 32 layers (process-wide, like the project settings they stand for).</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;

    // Read from every engine thread; writes are rare set-up steps.
    private static readonly Lock gate = new();
    private static readonly string[] names = new string[32];

    static Layers()
    {
        names[0] = "Default";
        names[5] = "UI";
    }

    public static string NameOf(int layer)
    {
        if ((uint)layer > 31) return "";
        lock (gate) return names[layer] ?? "";
    }

    /// <summary>The layer with that name, or −1.</summary>
    public static int Find(string name)
    {
        lock (gate)
        {
            for (int i = 0; i < 32; i++)
                if (names[i] == name) return i;
        }
        return -1;
    }

    public static void SetName(int layer, string name)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        lock (gate) names[layer] = name;
    }

    /// <summary>Bit mask of the named layers; unknown names are ignored.</summary>
    public static int MaskOf(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = Find(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
