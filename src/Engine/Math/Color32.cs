/*
 * Packs a colour into bytes and converts implicitly to and from the float Color, losing precision
 * only on the way into bytes.
 */
using System.Globalization;

namespace Moonhost.Engine;

/// <summary>A colour as four bytes, the form mesh vertices carry.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color32 White => new(255, 255, 255, 255);

    /// <summary>
    /// The float divisor matters: integer division would turn each value below 255 into 0.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>
    /// Clamping first keeps 1.2, which would scale to 306, within a byte; 0.5 gives 127.5, which
    /// rounds to 128.
    /// </summary>
    internal static byte ToByte(float channel) => (byte)MathUtil.RoundToEven(MathUtil.Clamp01(channel) * 255f);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R}, {G}, {B}, {A})");
}
