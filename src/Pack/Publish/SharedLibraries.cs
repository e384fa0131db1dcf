namespace Moonhost.Pack.Publish;

/// <summary>
/// The shared libraries a player folder needs that a base Debian or Ubuntu system does not have (for the
/// native script library: Lua 5.3, LPeg, LuaSocket and ENet), as this machine's dynamic loader resolves
/// them. The graphics, window and sound libraries are no dependency of any file here: the window back end
/// opens them at run time from the end user's system, where they belong to its drivers.
/// </summary>
internal static class SharedLibraries
{
    /// <summary>Libraries every Debian and Ubuntu system has (from libc6, libgcc-s1, libstdc++6, zlib1g), by soname.</summary>
    private static readonly HashSet<string> BaseSystem = new(StringComparer.Ordinal)
    {
        "linux-vdso.so.1", "ld-linux-x86-64.so.2", "libc.so.6", "libm.so.6", "libdl.so.2", "libpthread.so.0",
        "librt.so.1", "libresolv.so.2", "libutil.so.1", "libanl.so.1", "libgcc_s.so.1", "libstdc++.so.6", "libz.so.1",
    };

    /// <summary>The libraries beyond the base system that the ELF files of <paramref name="folder"/> load, by
    /// soname, with the file this machine loads for each.</summary>
    /// <exception cref="PublishException">A library is not installed here; the message names it and the file needing it.</exception>
    public static SortedDictionary<string, string> Needed(string folder)
    {
        var needed = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder).Where(IsElf).Order(StringComparer.Ordinal))
        {
            // ldd lists the whole closure, so the libraries' own dependencies come with them.
            var ldd = ChildProcess.Run("ldd", [file], "it comes with the C library (package libc-bin)");
            if (ldd.ExitCode != 0)
                throw new PublishException($"ldd cannot read '{file}': {ldd.Error.Trim()}");
            foreach (var (soname, path) in Parse(ldd.Output))
            {
                if (BaseSystem.Contains(soname) || (path != null && Path.GetDirectoryName(path) == folder))
                    continue; // part of the base system, or of the folder itself
                needed[soname] = path ?? throw new PublishException(
                    $"'{Path.GetFileName(file)}' needs {soname}, which is not installed on this machine; install it to publish.");
            }
        }
        return needed;
    }

    /// <summary>The "soname => path" lines of ldd's output; a null path is a library not found.</summary>
    internal static IEnumerable<(string Soname, string? Path)> Parse(string lddOutput)
    {
        foreach (var line in lddOutput.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int arrow = line.IndexOf(" => ", StringComparison.Ordinal);
            if (arrow < 0)
                continue; // the vDSO and the loader itself, named by path
            string soname = line[..arrow];
            string rest = line[(arrow + 4)..];
            if (rest.StartsWith("not found", StringComparison.Ordinal))
            {
                yield return (soname, null);
                continue;
            }
            int address = rest.LastIndexOf(" (", StringComparison.Ordinal);
            yield return (soname, address < 0 ? rest : rest[..address]);
        }
    }

    private static bool IsElf(string file)
    {
        Span<byte> magic = stackalloc byte[4];
        using var stream = File.OpenRead(file);
        return stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false) == 4 && magic.SequenceEqual("\u007fELF"u8);
    }
}
