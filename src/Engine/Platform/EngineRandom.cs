namespace Moonhost.Engine;

/// <summary>The one process-wide random generator (xorshift128), seedable for repeatable runs.</summary>
public static class EngineRandom
{
    // Shared by every thread of the process (tests run engines in parallel); the lock keeps the state whole.
    private static readonly Lock gate = new();
    private static uint x, y, z, w;

    static EngineRandom() => Seed(Environment.TickCount);

    public static void Seed(int seed)
    {
        lock (gate)
        {
            // Spread the seed over the state with a multiplicative step so that nearby seeds differ at once.
            x = (uint)seed;
            y = x * 1812433253u + 1;
            z = y * 1812433253u + 1;
            w = z * 1812433253u + 1;
            if ((x | y | z | w) == 0) w = 1;
        }
    }

    private static uint NextUInt()
    {
        lock (gate)
        {
            uint t = x ^ (x << 11);
            x = y; y = z; z = w;
            w = w ^ (w >> 19) ^ t ^ (t >> 8);
            return w;
        }
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max): the top is excluded; min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }
}
