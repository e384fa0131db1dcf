using System.Text;

namespace Moonhost.Player;

/// <summary>Writes the Lua API reference of every bound class (language-server annotations) from the
/// wrapper generator's output, one file per class.</summary>
public static class LuaApiReference
{
    /// <exception cref="PlayerBootException">The folder cannot be written.</exception>
    public static void Write(string folder, TextWriter output)
    {
        var files = Moonhost.Host.LuaBind.LuaApiReference.Files()
            .Append(new(LuaApiReferenceGlobals.FileName, LuaApiReferenceGlobals.Text())).ToList();
        try
        {
            string root = Path.GetFullPath(folder);
            Directory.CreateDirectory(root);
            foreach (var (name, text) in files)
                File.WriteAllText(Path.Combine(root, name), text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            output.WriteLine($"Wrote the Lua API reference of {files.Count} classes into {root}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PlayerBootException($"The Lua API reference cannot be written into '{folder}': {e.Message}");
        }
    }
}
