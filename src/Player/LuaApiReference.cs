namespace Moonhost.Player;

/// <summary>Writes the Lua API reference of every bound class (language-server annotations).</summary>
public static class LuaApiReference
{
    /// <exception cref="PlayerBootException">The reference cannot be written.</exception>
    public static void Write(string folder, TextWriter output)
    {
        throw new PlayerBootException("The Lua API reference is not built into this player yet.");
    }
}
