return Moonhost.Pack.PackCommandLine.Run(args, Console.Out, Console.Error);
