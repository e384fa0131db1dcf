namespace Moonhost.Engine;

/// <summary>An input script has a line that cannot be read; the message names the file and line.</summary>
public sealed class InputScriptFormatException : Exception
{
    public InputScriptFormatException(string message)
        : base(message)
    {
    }
}
