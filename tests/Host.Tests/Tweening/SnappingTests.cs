/*
 * Checks that Snapping.Round goes to the nearest whole number and sends exact halves to the even
 * neighbour, with the closest floats around 2.5 as borders.
 */
using Moonhost.Host.Tweening;

namespace Moonhost.Tests.Tweening;

public class SnappingTests
{
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(2.4999998f, 2f)]
    [InlineData(2.5000002f, 3f)]
    [InlineData(-7.6f, -8f)]
    public void Rounds_to_nearest_with_halves_to_even(float value, float expected)
    {
        Assert.Equal(expected, Snapping.Round(value));
    }
}
