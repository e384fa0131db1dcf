using Moonhost.Scripting;

namespace Moonhost.Tests.Scripting;

public class IdentityMapTests
{
    /// <summary>
    /// Random adds and removes across several growths, checked against a dictionary: removal moves
    /// entries of a probe run back, and a lookup must still find every entry that is left.
    /// </summary>
    [Fact]
    public void AgreesWithADictionaryUnderRandomAddsAndRemoves()
    {
        var map = new IdentityMap();
        var expected = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var live = new List<object>();
        var random = new Random(7);
        for (int step = 0; step < 20000; step++)
        {
            if (live.Count > 0 && random.Next(3) == 0)
            {
                int at = random.Next(live.Count);
                var gone = live[at];
                live[at] = live[^1];
                live.RemoveAt(live.Count - 1);
                map.Remove(gone);
                expected.Remove(gone);
                Assert.False(map.TryGetValue(gone, out _));
            }
            else
            {
                var key = new object();
                map.Add(key, step);
                expected.Add(key, step);
                live.Add(key);
            }
        }
        foreach (var (key, value) in expected)
        {
            Assert.True(map.TryGetValue(key, out int found));
            Assert.Equal(value, found);
        }
        Assert.False(map.TryGetValue(new object(), out _));
    }
}
