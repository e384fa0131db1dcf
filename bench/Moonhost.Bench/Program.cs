using BenchmarkDotNet.Running;

// Every benchmark class in this assembly is listed by the switcher; `--filter *Name*` picks some.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
