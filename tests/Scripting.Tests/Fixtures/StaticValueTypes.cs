using System.Numerics;
using Moonhost.Scripting;

namespace Moonhost.Tests;

/// <summary>
/// A static value property. Kept out of BoundTypes.cs, which the native probe compiles too: the native
/// compiler of this SDK (ILCompiler 10.0.12) fails with an internal error on the generated setter of a
/// static vector property, a fault of the compiler that only a native build of such a property meets.
/// </summary>
[CustomLuaClass]
public static class World
{
    public static Vector3 Gravity { get; set; }
}
