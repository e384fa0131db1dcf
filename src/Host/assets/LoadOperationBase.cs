using System.Collections;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// A load the scripts can poll (<see cref="isDone"/>, <see cref="progress"/>, <see cref="asset"/>) or
/// wait for in a routine: as a step-wise awaitable it keeps the routine waiting while not done.
/// </summary>
[CustomLuaClass]
public abstract class LoadOperationBase : IEnumerator
{
    public abstract bool IsDone();

    /// <summary>0 to 1.</summary>
    public abstract float progress { get; }

    /// <summary>The loaded asset, or null for scene loads and while nothing is loaded.</summary>
    public abstract EngineObject? asset { get; }

    /// <summary>Reads false and ignores writes unless the operation is a scene load.</summary>
    public virtual bool allowSceneActivation
    {
        get => false;
        set { }
    }

    public bool isDone => IsDone();

    public bool MoveNext() => !IsDone();

    public object? Current => null;

    public void Reset()
    {
    }
}
