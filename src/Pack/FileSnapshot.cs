using System.Security.Cryptography;

namespace Moonhost.Pack;

/// <summary>
/// Size and modification time of every file below some roots, taken at one moment, to tell later
/// whether any of them changed. A file modified close to that moment could be edited again within the
/// same tick of a coarse file system clock without its time or size changing, so such a file also
/// carries a digest of its bytes.
/// </summary>
internal sealed class FileSnapshot
{
    // Wider than the coarsest common clock (2 s) plus the lag of the kernel's file time behind the wall clock.
    private static readonly TimeSpan RacyWindow = TimeSpan.FromSeconds(3);

    private static readonly EnumerationOptions Everything = new()
    {
        RecurseSubdirectories = true,
        AttributesToSkip = 0,
        IgnoreInaccessible = false,
        MatchType = MatchType.Simple,
    };

    private FileSnapshot(List<Entry> entries) => Entries = entries;

    /// <summary>In ordinal order of <see cref="Entry.Path"/>; a missing root is listed with <see cref="Entry.Missing"/>.</summary>
    public IReadOnlyList<Entry> Entries { get; }

    /// <summary>One file, or a root that does not exist (size -1).</summary>
    public sealed record Entry(string Path, long Size, long Ticks, string? Digest)
    {
        public bool Missing => Size < 0;
    }

    /// <summary>
    /// The files of <paramref name="roots"/> (files or folders, each relative to <paramref name="baseFolder"/>),
    /// named relative to it; null when something makes the snapshot unreliable: a link (its target may
    /// change without the link's own time), an unreadable folder, or a name that cannot be written on one line.
    /// </summary>
    public static FileSnapshot? Take(string baseFolder, IEnumerable<string> roots) => List(baseFolder, roots, digestAfter: DateTime.UtcNow - RacyWindow);

    /// <summary>
    /// True when the files are as this snapshot found them: the same names, sizes and times, and the
    /// same bytes for each file that carries a digest.
    /// </summary>
    public bool StillMatches(string baseFolder, IEnumerable<string> roots)
    {
        if (List(baseFolder, roots, digestAfter: DateTime.MaxValue) is not { } now || now.Entries.Count != Entries.Count)
            return false;
        for (int i = 0; i < Entries.Count; i++)
        {
            var (was, @is) = (Entries[i], now.Entries[i]);
            if (was.Path != @is.Path || was.Size != @is.Size || was.Ticks != @is.Ticks)
                return false;
            if (was.Digest is not null && (!TryDigest(Path.Combine(baseFolder, was.Path), out var digest) || digest != was.Digest))
                return false;
        }
        return true;
    }

    public static FileSnapshot FromEntries(List<Entry> entries) => new(entries);

    /// <summary>
    /// This snapshot, just checked to match, without the digests of files now older than the racy
    /// window: an edit from now on gets a later time, so their times alone tell again.
    /// </summary>
    public FileSnapshot Settled()
    {
        long settled = (DateTime.UtcNow - RacyWindow).Ticks;
        return new FileSnapshot([.. Entries.Select(e => e.Digest is not null && e.Ticks < settled ? e with { Digest = null } : e)]);
    }

    public bool HasDigests => Entries.Any(e => e.Digest is not null);

    private static FileSnapshot? List(string baseFolder, IEnumerable<string> roots, DateTime digestAfter)
    {
        var entries = new List<Entry>();
        try
        {
            foreach (var root in roots)
            {
                string full = Path.Combine(baseFolder, root);
                var folder = new DirectoryInfo(full);
                var single = new FileInfo(full);
                if (folder.Exists)
                {
                    if (folder.LinkTarget is not null)
                        return null;
                    foreach (var info in folder.EnumerateFileSystemInfos("*", Everything))
                    {
                        if (info.LinkTarget is not null)
                            return null;
                        if (info is FileInfo file)
                            entries.Add(Describe(file, Path.GetRelativePath(baseFolder, file.FullName), digestAfter));
                    }
                }
                else if (single.Exists)
                {
                    if (single.LinkTarget is not null)
                        return null;
                    entries.Add(Describe(single, root, digestAfter));
                }
                else
                    entries.Add(new Entry(root.Replace('\\', '/'), -1, 0, null));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (entries.Any(e => e.Path.Contains('\n') || e.Path.Contains('\r')))
            return null;
        entries.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return new FileSnapshot(entries);
    }

    private static Entry Describe(FileInfo file, string path, DateTime digestAfter)
    {
        var written = file.LastWriteTimeUtc;
        return new Entry(path.Replace('\\', '/'), file.Length, written.Ticks, written >= digestAfter ? Digest(file.FullName) : null);
    }

    private static bool TryDigest(string file, out string? digest)
    {
        try
        {
            digest = Digest(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            digest = null;
            return false;
        }
    }

    private static string Digest(string file)
    {
        using var stream = File.OpenRead(file);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }
}
