using Moonhost.Engine;

namespace Moonhost.Tests.Host;

/// <summary>
/// A fresh headless engine for one test, current on the test's thread, with its own data folder and
/// a record of every main-thread log message.
/// </summary>
public sealed class HostEngine : IDisposable
{
    public HostEngine(float frameTime = 0.01f, string? dataPath = null, string? packagePath = null)
    {
        DataPath = dataPath ?? Directory.CreateTempSubdirectory("moonhost-host-").FullName;
        Backend = new HeadlessBackend(800, 600, frameTime);
        Context = new EngineContext(new EngineOptions { Backend = Backend, DataPath = DataPath, PackagePath = packagePath });
        Log.ConsoleEnabled = false;
        Log.MessageLogged += (text, _, kind) => Messages.Add((kind, text));
    }

    public HeadlessBackend Backend { get; }
    public EngineContext Context { get; }
    public string DataPath { get; }
    public List<(LogKind Kind, string Text)> Messages { get; } = new();

    public IEnumerable<string> Errors => Messages.Where(m => m.Kind is LogKind.Error or LogKind.Exception).Select(m => m.Text);

    public void Dispose() => Context.Dispose();
}

/// <summary>
/// Tests that use process-wide host state (the game log's buffer and file, the event queue) run in
/// this collection, alone, so no other test feeds or drains that state meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideStateCollection
{
    public const string Name = "Process-wide host state";
}
