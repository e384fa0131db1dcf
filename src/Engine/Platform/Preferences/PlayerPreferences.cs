namespace Moonhost.Engine;

/// <summary>
/// The preference store of one context, in <see cref="PreferenceFile.FileName"/> of its data folder,
/// read on first use. Changes are written at the end of every frame that made them (and at
/// shutdown), so a kill loses at most the changes of the frame it interrupts.
/// </summary>
public sealed class PlayerPreferences : IEngineSubsystem
{
    private readonly EngineContext _context;
    private PreferenceFile? _file;

    internal PlayerPreferences(EngineContext context) => _context = context;

    internal PreferenceFile File => _file ??= PreferenceFile.Load(System.IO.Path.Combine(_context.Platform.DataPath, PreferenceFile.FileName));

    void IEngineSubsystem.RegisterPhases(EngineContext context) => context.AddPhaseHandler(FramePhase.Cleanup, SaveChanges);

    void IEngineSubsystem.Shutdown() => SaveChanges();

    private void SaveChanges()
    {
        if (_file is { Dirty: true })
            _file.Save();
    }
}

/// <summary>Small values a game keeps between runs, by key (scripts' settings, progress flags).</summary>
public static class PlayerPrefs
{
    private static PreferenceFile Store => EngineContext.Current.Subsystem<PlayerPreferences>().File;

    public static void SetInt(string key, int value) => Store.Set(key, value);
    public static void SetFloat(string key, float value) => Store.Set(key, value);
    public static void SetString(string key, string value) => Store.Set(key, value ?? "");

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key
    /// is absent or holds another kind of value.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.TryGet(key, out int v) ? v : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => Store.TryGet(key, out float v) ? v : defaultValue;
    public static string GetString(string key, string defaultValue = "") => Store.TryGet(key, out string v) ? v : defaultValue;

    public static bool HasKey(string key) => Store.Has(key);
    public static void DeleteKey(string key) => Store.Delete(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes pending changes now (the frame also does at its end).</summary>
    public static void Save() => Store.Save();
}
