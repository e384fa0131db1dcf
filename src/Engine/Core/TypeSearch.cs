namespace Moonhost;

// The engine's copy is the one the host and the player see.
public static partial class TypeSearch;
