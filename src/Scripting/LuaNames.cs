namespace Moonhost.Scripting;

/// <summary>Display names of host types in messages and metatables.</summary>
internal static class LuaNames
{
    internal static string Of(Type type) => type.Name;
}
