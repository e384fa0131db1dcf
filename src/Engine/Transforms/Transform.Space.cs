/*
 * Forwards Space-typed moves and turns to the bool overloads.
 */
using System.Numerics;

namespace Moonhost.Engine;

public partial class Transform
{
    public void Translate(Vector3 offset, Space relativeTo) => Translate(offset, relativeTo == Space.World);

    /// <summary>
    /// Any value but World turns about the transform's own axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo) => Rotate(eulerDegrees, relativeTo == Space.World);
}
