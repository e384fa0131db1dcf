using Moonhost.Engine;

namespace Moonhost.Tests.Engine;

public class LayeringTests
{
    // The command-line and terminal libraries belong to the tools; the window library to its back end.
    [Theory]
    [InlineData("System.CommandLine")]
    [InlineData("Spectre.Console")]
    [InlineData("Raylib-cs")]
    public void The_engine_uses_no_tool_or_window_library(string assembly) =>
        Assert.DoesNotContain(typeof(EngineContext).Assembly.GetReferencedAssemblies(), a => a.Name == assembly);
}
