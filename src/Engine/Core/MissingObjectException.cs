/*
 * Carries a destroyed object's type and name, as plain strings, from EngineObject.ThrowIfDead to
 * whichever handler catches it.
 */
namespace Moonhost.Engine;

/// <summary>Thrown when a destroyed engine object is used.</summary>
public sealed class MissingObjectException : InvalidOperationException
{
    /// <summary>
    /// ThrowIfDead passes the runtime type's short name, without its namespace.
    /// </summary>
    public MissingObjectException(string typeName, string objectName)
        : base($"Cannot use {typeName} '{objectName}' after it was destroyed; check IsAlive before using it or keep no reference to it.")
    {
        TypeName = typeName;
        ObjectName = objectName;
    }

    public string TypeName { get; }
    public string ObjectName { get; }
}
