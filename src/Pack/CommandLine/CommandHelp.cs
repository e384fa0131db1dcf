using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Text;

namespace Moonhost.Pack;

/// <summary>
/// The help of our commands: a hand-written head (usage and what the arguments are), the option and
/// subcommand lists written from the parser's definitions, and a hand-written tail. The root's help
/// option serves its subcommands too, each with its own head and tail.
/// </summary>
public sealed class CommandHelp : SynchronousCommandLineAction
{
    private const int Width = 110;
    private readonly Dictionary<Command, (string Head, string Tail)> _texts = new();

    private CommandHelp()
    {
    }

    // Help answers even a command line with errors, as "--help" anywhere asks for it.
    public override bool ClearsParseErrors => true;

    public static CommandHelp Install(RootCommand root, string head, string tail)
    {
        // The version option would print an assembly version nobody maintains.
        for (int i = root.Options.Count - 1; i >= 0; i--)
        {
            if (root.Options[i] is VersionOption)
                root.Options.RemoveAt(i);
        }
        var help = new CommandHelp();
        help.Add(root, head, tail);
        root.Options.OfType<HelpOption>().Single().Action = help;
        return help;
    }

    /// <summary>The head and tail of <paramref name="command"/>'s help.</summary>
    public void Add(Command command, string head, string tail) => _texts[command] = (head, tail);

    public override int Invoke(ParseResult parseResult)
    {
        var command = parseResult.CommandResult.Command;
        var output = parseResult.InvocationConfiguration.Output;
        var (head, tail) = _texts[command];
        output.WriteLine(head.TrimEnd());
        output.WriteLine();
        // A subcommand also takes the root's recursive options, such as the help option itself.
        var root = parseResult.RootCommandResult.Command;
        var options = command == root ? command.Options : root.Options.Where(o => o.Recursive).Concat(command.Options);
        WriteRows(output, "Options:", options.Where(o => !o.Hidden).Select(o => (Label(o), o.Description ?? "")));
        WriteRows(output, "Commands:", command.Subcommands.Where(c => !c.Hidden).Select(c => (c.Name, c.Description ?? "")));
        output.WriteLine(tail.TrimEnd());
        return 0;
    }

    private static string Label(Option option)
    {
        var label = new StringBuilder(string.Join(", ", option.Aliases.Order().Append(option.Name)));
        if (option.Arity.MaximumNumberOfValues > 0 && option.ValueType != typeof(bool))
            label.Append(" <").Append(option.HelpName ?? "value").Append('>');
        return label.ToString();
    }

    /// <summary>Two columns, the second wrapped at word boundaries under itself.</summary>
    private static void WriteRows(TextWriter output, string title, IEnumerable<(string Label, string Text)> rows)
    {
        var list = rows.ToList();
        if (list.Count == 0)
            return;
        output.WriteLine(title);
        int column = Math.Min(list.Max(r => r.Label.Length) + 4, Width / 2);
        foreach (var (label, text) in list)
        {
            var line = new StringBuilder("  ").Append(label);
            if (line.Length + 2 > column)
            {
                output.WriteLine(line);
                line.Clear();
            }
            foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length > column && line.Length + 1 + word.Length > Width)
                {
                    output.WriteLine(line);
                    line.Clear();
                }
                if (line.Length < column)
                    line.Append(' ', column - line.Length);
                else
                    line.Append(' ');
                line.Append(word);
            }
            output.WriteLine(line);
        }
        output.WriteLine();
    }
}
