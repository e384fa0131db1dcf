/*
 * Choices for text exceeding its rectangle; the zero values wrap and truncate.
 */
namespace Moonhost.Engine;

public enum HorizontalOverflow
{
    Wrap,
    Overflow,
}

public enum VerticalOverflow
{
    Truncate,
    Overflow,
}
