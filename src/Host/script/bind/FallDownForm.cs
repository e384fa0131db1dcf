namespace Moonhost.Host;

/// <summary>Which answer <see cref="PhysicsExtension.CheckFallDown"/> gave, and so how many values Lua sees.</summary>
public enum FallDownForm
{
    /// <summary>Firm ground: <c>false, height</c>.</summary>
    Safe,
    /// <summary>Nothing under the target: <c>true, height, move</c> (the move <c>to − from</c>).</summary>
    NoGround,
    /// <summary>An edge: <c>true, height, downhill, movesUphill</c>.</summary>
    Edge,
}
