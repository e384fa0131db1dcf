using System.Text;
using System.Text.Json;

namespace Moonhost.Player;

/// <summary>
/// Writes the references a game author's editor reads: the Lua API of every bound class (language-server
/// annotations, one file per class, from the wrapper generator's output, the globals and the native
/// modules), the JSON Schema
/// of scene files and the component reference, both from the engine's editor-data metadata.
/// </summary>
public static class LuaApiReference
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <exception cref="PlayerBootException">The folder cannot be written.</exception>
    public static void Write(string folder, TextWriter output)
    {
        var files = Moonhost.Host.LuaBind.LuaApiReference.Files()
            .Append(new(LuaApiReferenceGlobals.FileName, LuaApiReferenceGlobals.Text()))
            .Concat(LuaApiReferenceNativeModules.Files()).ToList();
        var metadata = ComponentMetadata.Read();
        try
        {
            string root = Path.GetFullPath(folder);
            Directory.CreateDirectory(root);
            foreach (var (name, text) in files)
            {
                string path = Path.Combine(root, name);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, text, Utf8);
            }
            File.WriteAllText(Path.Combine(root, SceneSchema.FileName), SchemaText(metadata), Utf8);
            File.WriteAllText(Path.Combine(root, ComponentReference.FileName), ComponentReference.Text(metadata), Utf8);
            output.WriteLine($"Wrote the Lua API reference ({files.Count} files), {SceneSchema.FileName} and {ComponentReference.FileName} into {root}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PlayerBootException($"The Lua API reference cannot be written into '{folder}': {e.Message}");
        }
    }

    internal static string SchemaText(ComponentMetadata metadata) =>
        SceneSchema.Build(metadata).ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
}
