using System.CommandLine;
using System.CommandLine.Parsing;

namespace Moonhost.Pack;

/// <summary>
/// Turns what the command-line parser found wrong into the one line the user sees, for the packer and
/// the player alike: unknown options (with the nearest known name), options missing their values,
/// and a second positional argument, each worded by the command that owns it.
/// </summary>
public sealed class UsageErrors(Command command, Argument<string?> positional)
{
    /// <summary>The line for an option given fewer values than it needs; its argument is the values given.</summary>
    public required Func<Option, int, string> MissingValue { get; init; }

    /// <summary>The line for a second positional argument: the first one and the extra one.</summary>
    public required Func<string, string, string> ExtraArgument { get; init; }

    /// <summary>Where an unknown option's line sends the user.</summary>
    public string SeeHelp { get; init; } = "see --help";

    /// <summary>The first usage error of <paramref name="result"/> as one line, or null when there is none.</summary>
    public string? First(ParseResult result)
    {
        // The parser takes an unknown "--name" for the positional argument or leaves it over; either
        // way it is an option the user misspelt, and that is the error worth naming first.
        var loose = (result.GetResult(positional)?.Tokens.Select(t => t.Value) ?? []).Concat(result.UnmatchedTokens);
        if (loose.FirstOrDefault(t => t.Length > 1 && t[0] == '-') is { } unknown)
            return $"Unknown option {unknown}{NearNames.Hint(unknown, OptionNames())}; {SeeHelp}.";
        if (result.Errors is not [var error, ..])
            return null;
        if (error.SymbolResult is OptionResult option && option.Tokens.Count < option.Option.Arity.MinimumNumberOfValues)
            return MissingValue(option.Option, option.Tokens.Count);
        if (error.SymbolResult is CommandResult && result.UnmatchedTokens.Count > 0)
            return ExtraArgument(result.GetValue(positional) ?? "", result.UnmatchedTokens[0]);
        // Our own value checks word their errors themselves.
        return error.Message.ReplaceLineEndings(" ");
    }

    private IEnumerable<string> OptionNames() =>
        command.Options.SelectMany(o => o.Aliases.Prepend(o.Name)).Where(n => n.StartsWith("--", StringComparison.Ordinal));
}
