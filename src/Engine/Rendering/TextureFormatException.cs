namespace Moonhost.Engine;

/// <summary>Raised when image bytes cannot be decoded into a texture.</summary>
public sealed class TextureFormatException(string message, Exception? inner = null) : Exception(message, inner);
