/*
 * Tests that player preferences survive restarts, interrupted writes and damaged files. Each test
 * has its own temporary data folder, and starting a context on it again plays the part of a
 * restarted program. Values are written by a frame, by an explicit save or by disposing the
 * context, so most tests close one context before the next one reads. Tests of damage write to the
 * preferences file or its temporary neighbour directly, between or before contexts.
 */
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Platform;

public sealed class PlayerPrefsTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test case, so each case gets a fresh folder, while all
    /// contexts within one case share it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "moonhost-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Must match the file name the engine uses, since tests plant content here and check whether
    /// the file exists.
    /// </summary>
    private string PrefsFile => Path.Combine(_data, "playerprefs.json");

    private EngineContext Start()
    {
        Log.ConsoleEnabled = false;
        return new EngineContext(new EngineOptions { DataPath = _data });
    }

    /// <summary>
    /// Runs after the test method has ended and its contexts are disposed, so a write made at
    /// shutdown is removed too. A test that wrote nothing may have no folder.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void ValuesSurviveARestartWithTheirKinds()
    {
        using (var first = Start())
        {
            PlayerPrefs.SetInt("level", 7);
            PlayerPrefs.SetFloat("volume", 0.25f);
            PlayerPrefs.SetString("name", "月 moon \"quoted\"");
            PlayerPrefs.SetInt("gone", 1);
            PlayerPrefs.DeleteKey("gone");
            first.RunFrame();   // the frame writes its changes
            Assert.True(File.Exists(PrefsFile));
        }
        using var second = Start();
        Assert.Equal(7, PlayerPrefs.GetInt("level"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("月 moon \"quoted\"", PlayerPrefs.GetString("name"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        // A key holds one kind; asking for another gives the default.
        Assert.Equal(-1, PlayerPrefs.GetInt("volume", -1));
        Assert.Equal("none", PlayerPrefs.GetString("level", "none"));
        // Storing another kind under an existing key replaces the old value, so the integer 7 is
        // gone and GetInt falls back to 0.
        PlayerPrefs.SetString("level", "replaced");
        Assert.Equal(0, PlayerPrefs.GetInt("level"));
    }

    [Fact]
    public void ShutdownWritesChangesNoFrameSaved()
    {
        // No frame runs here, so disposing the context is the only chance to write the value.
        using (var context = Start())
            PlayerPrefs.SetInt("late", 3);
        using var again = Start();
        Assert.Equal(3, PlayerPrefs.GetInt("late"));
    }

    [Fact]
    public void AStaleTemporaryFileOfAKilledWriteIsIgnored()
    {
        using (var context = Start())
            PlayerPrefs.SetInt("kept", 1);
        File.WriteAllText(PrefsFile + ".tmp", "{ \"ints\": { \"kept\": 2");   // a write cut short
        using (var context = Start())
        {
            // Reading 1 rather than 2 shows that only the main file is loaded. The next save must
            // then succeed although the temporary file is in the way, and leave none behind.
            Assert.Equal(1, PlayerPrefs.GetInt("kept"));
            PlayerPrefs.SetInt("kept", 5);
        }
        using var last = Start();
        Assert.Equal(5, PlayerPrefs.GetInt("kept"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    /// <summary>
    /// The rows include both unreadable JSON and readable JSON of the wrong shape, such as a list
    /// at the root or text where an integer belongs. All must be handled alike.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"level\": 7 ")]            // cut off mid-write by an older writer
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"ints\": { \"level\": \"seven\" } }")]
    [InlineData("{ \"floats\": [ 0.5 ] }")]
    [InlineData("\u0000\u0000\u0000\u0000")]
    public void ACorruptFileGivesAWarningDefaultsAndIsKeptAside(string content)
    {
        Directory.CreateDirectory(_data);
        File.WriteAllText(PrefsFile, content);
        using var context = Start();
        var warnings = new List<string>();
        // Subscribing after the start is early enough, because the file is loaded by the first
        // read, which then raises the warning.
        Log.MessageLogged += (text, _, kind) => { if (kind == LogKind.Warning) warnings.Add(text); };

        Assert.Equal(42, PlayerPrefs.GetInt("level", 42));

        var warning = Assert.Single(warnings);
        Assert.Contains($"Player preferences '{PrefsFile}' are corrupt", warning);
        Assert.Contains("start from defaults", warning);
        var aside = Assert.Single(Directory.GetFiles(_data, "playerprefs.corrupt-*.json"));
        Assert.Contains(aside, warning);
        Assert.Equal(content, File.ReadAllText(aside));
        // The damaged file was moved, not copied, so the later save starts a new one.
        Assert.False(File.Exists(PrefsFile));

        PlayerPrefs.SetInt("level", 8);
        PlayerPrefs.Save();
        Assert.Equal(content, File.ReadAllText(aside));   // a new save never touches the kept file
        // The first context is still open at this point, so the 8 can only have reached the disk
        // through Save, not through shutdown.
        using var again = Start();
        Assert.Equal(8, PlayerPrefs.GetInt("level"));
    }

    [Fact]
    public void FloatsThatJsonHasNoNumberForSurviveARestart()
    {
        using (var context = Start())
        {
            PlayerPrefs.SetFloat("nan", float.NaN);
            PlayerPrefs.SetFloat("far", float.PositiveInfinity);
            PlayerPrefs.SetFloat("near", float.NegativeInfinity);
            context.RunFrame();
        }
        using var again = Start();
        // NaN is unequal to itself under ==, so it is tested with IsNaN.
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, PlayerPrefs.GetFloat("far"));
        Assert.Equal(float.NegativeInfinity, PlayerPrefs.GetFloat("near"));
    }
}
