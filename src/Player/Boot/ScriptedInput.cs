using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>Reads an input script (docs/input-script.md) for --input.</summary>
public static class ScriptedInput
{
    /// <summary>The script at <paramref name="path"/>, or null without one.</summary>
    /// <exception cref="PlayerBootException">The script cannot be read or has a bad line.</exception>
    public static InputScript? Load(string? path)
    {
        if (path is null)
            return null;
        try
        {
            return InputScript.Load(path);
        }
        catch (InputScriptFormatException e)
        {
            throw new PlayerBootException(e.Message, e);
        }
    }
}
