using System.Formats.Tar;
using System.IO.Compression;

namespace Moonhost.Pack.Publish;

/// <summary>The .tar.gz end users unpack: the published folder as its one top-level folder, file modes kept
/// (the launcher and the player stay executable).</summary>
internal static class Archive
{
    public static void Write(string folder, string archive)
    {
        // Written beside its place, so a failed run leaves no truncated archive under the final name.
        string partial = archive + ".partial";
        try
        {
            using (var file = File.Create(partial))
            using (var gzip = new GZipStream(file, CompressionLevel.Optimal))
                TarFile.CreateFromDirectory(folder, gzip, includeBaseDirectory: true);
            File.Move(partial, archive, overwrite: true);
        }
        finally
        {
            File.Delete(partial);
        }
    }
}
