namespace Moonhost.Pack;

/// <summary>The game source folder cannot be packed as it stands; the message names the file and the fix.</summary>
public sealed class PackException(string message) : Exception(message);
