namespace Moonhost.Engine;

/// <summary>Raised when font bytes are not a usable TrueType font or collection face.</summary>
public sealed class FontFormatException(string message, Exception? inner = null) : Exception(message, inner);
