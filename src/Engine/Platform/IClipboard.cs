namespace Moonhost.Engine;

/// <summary>The system clipboard as text. Main thread only.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text ("" when it is empty or holds no text).</summary>
    string Text { get; set; }
}

/// <summary>A clipboard of this process only, for runs without a window.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text
    {
        get;
        set => field = value ?? "";
    } = "";
}
