// Progress bars only where a person watches; a pipe or a log gets plain lines.
var terminal = Console.IsOutputRedirected ? null : Spectre.Console.AnsiConsole.Console;
return Moonhost.Pack.PackCommandLine.Run(args, Console.Out, Console.Error, terminal);
