namespace Moonhost.Engine;

public enum BlendMode
{
    /// <summary>Source over destination by source alpha (the UI default).</summary>
    Alpha,
    Additive,
    Multiply,
    /// <summary>No blending; alpha is ignored.</summary>
    Opaque,
}
