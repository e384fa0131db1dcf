namespace Moonhost.Tests;

/// <summary>The checkout the tests run from: the folder above the test binaries that holds Moonhost.slnx.</summary>
internal static class RepositoryFolder
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Moonhost.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException($"No repository root (with Moonhost.slnx) above {AppContext.BaseDirectory}.");
        }
    }
}
