using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>Feeds an input script (docs/input-script.md) into the context's input, frame by frame.</summary>
public static class ScriptedInput
{
    /// <exception cref="PlayerBootException">The script cannot be read or has a bad line.</exception>
    public static void Attach(EngineContext context, string? path)
    {
        if (path is null)
            return;
        try
        {
            InputState.For(context).Script = InputScript.Load(path);
        }
        catch (InputScriptFormatException e)
        {
            throw new PlayerBootException(e.Message, e);
        }
    }
}
