using System.CommandLine;

namespace Moonhost.Pack;

public static class LiteralParsing
{
    // Arguments are taken as they stand: "@name" is a path like any other, not a file of more arguments.
    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    public static ParseResult ParseLiterally(this Command command, IReadOnlyList<string> args) => command.Parse(args, Configuration);
}
