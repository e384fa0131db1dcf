using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>Reads an input script (docs/input-script.md) for --input.</summary>
public static class ScriptedInput
{
    /// <summary>The script at <paramref name="path"/>, or null without one.</summary>
    /// <exception cref="PlayerUsageException">The path names no file (nothing there, or a folder).</exception>
    /// <exception cref="PlayerBootException">The script cannot be read or has a bad line.</exception>
    public static InputScript? Load(string? path)
    {
        if (path is null)
            return null;
        if (Directory.Exists(path))
            throw new PlayerUsageException($"--input \"{path}\" is a folder, not an input script.");
        if (!File.Exists(path))
            throw new PlayerUsageException($"--input \"{path}\" does not exist.");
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
