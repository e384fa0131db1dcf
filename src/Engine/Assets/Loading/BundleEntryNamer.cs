namespace Moonhost.Engine;

/// <summary>
/// Names a bundle entry by the file its author edits ("assets/UI/Login.scene" for the entry "Login" of
/// "ui.abd"), so that messages about the entry point there; null for an entry it does not know, which is
/// then named by the bundle's location. Called on the main thread.
/// </summary>
public delegate string? BundleEntryNamer(string bundleName, string entryName);
