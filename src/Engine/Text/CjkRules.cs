namespace Moonhost.Engine;

/// <summary>
/// Line-breaking classes for East Asian text: wide characters may break before and after
/// themselves, except that closing punctuation never starts a line and opening punctuation
/// never ends one.
/// </summary>
internal static class CjkRules
{
    const string NoLineStart = "!%),.:;?]}¢°·’”‰′″℃、。〉》」』】〕〗〙〛！％），．：；？］｝～｠｡｣､･ーぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ…‥";
    const string NoLineEnd = "$(£¥·‘“〈《「『【〔〖〘〚＄（［｛｟￡￥";

    public static bool IsWide(int c) =>
        c is >= 0x1100 and <= 0x115F
        or >= 0x2E80 and <= 0x303E
        or >= 0x3041 and <= 0x33FF
        or >= 0x3400 and <= 0x4DBF
        or >= 0x4E00 and <= 0x9FFF
        or >= 0xA000 and <= 0xA4CF
        or >= 0xAC00 and <= 0xD7A3
        or >= 0xF900 and <= 0xFAFF
        or >= 0xFE30 and <= 0xFE4F
        or >= 0xFF00 and <= 0xFF60
        or >= 0xFFE0 and <= 0xFFE6
        or >= 0x20000 and <= 0x3FFFD;

    /// <summary>Whether a line may break between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (!IsWide(before) && !IsWide(after))
            return false;
        return !IsNoLineStart(after) && !IsNoLineEnd(before);
    }

    static bool IsNoLineStart(int c) => c <= 0xFFFF && NoLineStart.Contains((char)c);

    static bool IsNoLineEnd(int c) => c <= 0xFFFF && NoLineEnd.Contains((char)c);
}
