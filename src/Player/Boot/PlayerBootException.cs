namespace Moonhost.Player;

/// <summary>The game cannot be started; the message is the one line the player prints before it exits with 1.</summary>
public sealed class PlayerBootException(string message, Exception? inner = null) : Exception(message, inner);
