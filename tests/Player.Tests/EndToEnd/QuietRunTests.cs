namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>A run where nothing goes wrong says so by staying quiet at warning level.</summary>
public class QuietRunTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_clean_run_logs_nothing_at_warning_level(bool withSecondPack)
    {
        using var demo = new DemoCopy();
        if (!withSecondPack)
            Directory.Delete(Path.Combine(demo.Source, "scripts_m"), recursive: true);

        // A fresh data folder: no update set has ever been downloaded.
        var result = PlayerProcess.Run(["--headless", "--frames", "300", "--log-level", "warning", "--data", demo.Data, demo.Source]);

        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains("demo: screen Login", demo.GameLog);
        Assert.Equal(withSecondPack ? 1 : 2, demo.GameLog.Split("Init Script Bytes Read failed!").Length);
        var loud = result.All.Split('\n').Where(line => line.StartsWith("Warning:", StringComparison.Ordinal)
            || line.StartsWith("Error:", StringComparison.Ordinal) || line.StartsWith("Exception:", StringComparison.Ordinal));
        Assert.Empty(loud);
    }
}
