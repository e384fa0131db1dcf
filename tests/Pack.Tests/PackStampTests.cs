/*
 * Tests when Packer.Run may skip its work on the strength of the stamp file it leaves in the
 * output folder. The constructor copies the sample game, and Pack runs the packer with the same
 * folders each time, so a second call can find the first one's stamp. Changes supplies the main
 * theory with named edits to sources, outputs or the stamp itself; the theory applies one, expects
 * a rebuild, then compares the result with a full build. Deleting the file at StampPath is how the
 * tests force a full build.
 */
using Moonhost.Pack;

namespace Moonhost.Tests.Pack;

/// <summary>
/// The up-to-date check: a run whose inputs, outputs, options and packer are all as the last build left
/// them skips the build; every change, however small, builds again, and the outputs are always those a
/// full build gives.
/// </summary>
public sealed class PackStampTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "moonpack-stamp-" + Guid.NewGuid().ToString("N"));
    private readonly string _source;
    private readonly string _output;
    private readonly string _package;

    public PackStampTests()
    {
        _source = Path.Combine(_root, "game");
        _output = Path.Combine(_root, "build");
        // The package is a folder inside the output folder, so Outputs and SetTimes cover its
        // files together with those of the bundle set.
        _package = Path.Combine(_output, "package");
        PackerTests.CopyFolder(Path.Combine(AppContext.BaseDirectory, "Fixtures", "SampleGame"), _source);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private string StampPath => PackStamp.PathFor(_output, PackOptions.DefaultPlatform);

    /// <summary>
    /// A null package means the default _package here, not a run without a package.
    /// </summary>
    private PackResult Pack(StringWriter? progress = null, string? package = null) =>
        Packer.Run(new PackOptions(_source) { OutputFolder = _output, PackagePath = package ?? _package, Progress = progress });

    /// <summary>Every file below the root with its bytes, the stamp left out.</summary>
    private Dictionary<string, byte[]> Outputs() =>
        Directory.EnumerateFiles(_output, "*", SearchOption.AllDirectories).Where(f => f != StampPath).ToDictionary(f => f, File.ReadAllBytes);

    /// <summary>
    /// Sets the times of files only; folders keep theirs.
    /// </summary>
    private static void SetTimes(string folder, DateTime time)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            File.SetLastWriteTimeUtc(file, time);
    }

    /// <summary>Replaces the bytes of a file by others of the same length, first byte flipped.</summary>
    private static void FlipFirstByte(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        // XOR with a fixed bit always gives a different byte and leaves the length alone, for
        // example 'A' (0x41) becomes 'a' (0x61). The file must not be empty, or the index is out
        // of range.
        bytes[0] ^= 0x20;
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>
    /// Each row is a change and whether the files are settled, meaning old enough for the stamp to
    /// hold no digests. The 15 names of the loop run both ways and one more runs unsettled only,
    /// which makes 31 rows. A name added here needs a case in the switch of the test below.
    /// </summary>
    public static TheoryData<string, bool> Changes()
    {
        var rows = new TheoryData<string, bool>();
        foreach (var change in new[]
                 {
                     "asset edited", "asset same size, same second", "asset added", "asset deleted", "asset renamed",
                     "hidden file added", "script edited", "mod scripts deleted", "game.json edited", "built-in scene edited",
                     "bundle deleted", "package file edited", "stray file in the set folder", "stamp cut short", "stamp of another packer",
                 })
        {
            rows.Add(change, false);
            rows.Add(change, true);
        }
        // Same size and the very same time: only the digest of a file touched just before the build can tell.
        rows.Add("asset same size, same time", false);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_builds_again_and_the_outputs_are_those_of_a_full_build(string change, bool settled)
    {
        if (settled)
        {
            // Files older than any clock's tick: the stamp then relies on times and sizes alone.
            SetTimes(_source, DateTime.UtcNow.AddHours(-1));
            Pack();
            // The outputs get their old times only after the first build has made them. That
            // build's stamp is then deleted so that the next one runs in full and records the
            // outputs with these times; the asserts confirm that neither half of the stamp holds
            // digests.
            SetTimes(_output, DateTime.UtcNow.AddHours(-1));
            File.Delete(StampPath);
            Pack();
            Assert.False(PackStamp.Read(StampPath)!.Inputs.HasDigests);
            Assert.False(PackStamp.Read(StampPath)!.Outputs.HasDigests);
        }
        else
        {
            // Just edited, as after a copy: within a coarse clock's tick of the build, so digested.
            SetTimes(_source, DateTime.UtcNow);
            Pack();
            Assert.True(PackStamp.Read(StampPath)!.Inputs.HasDigests);
        }
        // The stamp must be accepted before the change, or the rebuild further down would prove
        // nothing about the change.
        Assert.True(Pack().UpToDate);

        string config = Path.Combine(_source, "assets/Config.txt");
        string setFolder = Path.Combine(_output, PackOptions.DefaultPlatform);
        switch (change)
        {
            case "asset edited": File.AppendAllText(config, "more\n"); break;
            case "asset same size, same second":
            {
                var time = File.GetLastWriteTimeUtc(config);
                FlipFirstByte(config);
                // One tick is 100 nanoseconds, the smallest step a DateTime holds. The size is
                // unchanged, so a check that rounds times to seconds would miss this edit.
                File.SetLastWriteTimeUtc(config, time.AddTicks(1));
                break;
            }
            case "asset same size, same time":
            {
                var time = File.GetLastWriteTimeUtc(config);
                FlipFirstByte(config);
                // Puts the old time back, so size and time both match the stamp and only the
                // digest differs. That is why this change has no settled row.
                File.SetLastWriteTimeUtc(config, time);
                break;
            }
            case "asset added": File.WriteAllText(Path.Combine(_source, "assets/UI/Common/Extra.txt"), "extra"); break;
            case "asset deleted": File.Delete(Path.Combine(_source, "assets/UI/Main/mainsheet.png")); File.Delete(Path.Combine(_source, "assets/UI/Main/ui--Main.atlas")); break;
            case "asset renamed": File.Move(Path.Combine(_source, "assets/Font/Mono.ttf"), Path.Combine(_source, "assets/Font/Mono2.ttf")); break;
            // A file whose name starts with a dot still counts as a change to the inputs.
            case "hidden file added": File.WriteAllText(Path.Combine(_source, "assets/.notes"), "x"); break;
            case "script edited": File.AppendAllText(Path.Combine(_source, "scripts/net/socket.lua"), "-- more\n"); break;
            case "mod scripts deleted": Directory.Delete(Path.Combine(_source, "scripts_m"), recursive: true); break;
            case "game.json edited": File.WriteAllText(Path.Combine(_source, "game.json"), File.ReadAllText(Path.Combine(_source, "game.json")).Replace("\"version\": 3", "\"version\": 4")); break;
            case "built-in scene edited": File.AppendAllText(Path.Combine(_source, "scenes/Main.scene"), "\n"); break;
            case "bundle deleted": File.Delete(Path.Combine(setFolder, "ui.common.abd")); break;
            // A trailing space leaves the JSON's meaning as it was, but the file is no longer what
            // the packer wrote, so it must be restored.
            case "package file edited": File.AppendAllText(Path.Combine(_package, "game.json"), " "); break;
            case "stray file in the set folder": File.WriteAllText(Path.Combine(setFolder, "stray.abd"), "x"); break;
            // Drops only the last character: a stamp that is even slightly incomplete must be
            // refused, not read in part.
            case "stamp cut short": File.WriteAllText(StampPath, File.ReadAllText(StampPath)[..^1]); break;
            case "stamp of another packer":
            {
                var lines = File.ReadAllLines(StampPath);
                // The second line of the stamp holds the key that ties it to the packer; with
                // another value the stamp must not be accepted, though all files still match.
                lines[1] = "key 0";
                File.WriteAllLines(StampPath, lines);
                break;
            }
            default: throw new ArgumentException(change);
        }

        var rebuilt = Pack();
        Assert.False(rebuilt.UpToDate);
        var afterRebuild = Outputs();
        // The rebuild must also leave a valid stamp behind, not just the right outputs.
        Assert.True(Pack().UpToDate);

        // A full build over the same folder finds every output as it would write it.
        File.Delete(StampPath);
        var full = Pack();
        // Nothing written means the full build found each of its files already holding the right
        // bytes. The comparisons that follow check that it added, removed or altered no file
        // either.
        Assert.Empty(full.Written);
        // Both sides are sorted because a dictionary promises no order of its keys.
        Assert.Equal(afterRebuild.Keys.Order(), Outputs().Keys.Order());
        Assert.All(Outputs(), o => Assert.Equal(afterRebuild[o.Key], o.Value));
    }

    [Fact]
    public void An_unchanged_run_writes_nothing_and_tells_what_the_build_told()
    {
        // The sprite names a texture that the test never creates, which gives the build a warning
        // for the skipped run to repeat.
        File.WriteAllText(Path.Combine(_source, "assets/UI/Common/Ghost.sprite"), """{ "texture": "UI/Gone/missing", "rect": [0, 0, 2, 2], "pivot": [0.5, 0.5], "border": [0, 0, 0, 0], "pixelsPerUnit": 100 }""");
        var builtLines = new StringWriter();
        var built = Pack(builtLines);
        // Taken over the whole root, so sources, outputs and the stamp itself are all checked for
        // being left untouched.
        var before = Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);

        var lines = new StringWriter();
        var again = Pack(lines);

        Assert.True(again.UpToDate);
        Assert.Empty(again.Written);
        Assert.Equal(built.Bundles, again.Bundles);
        Assert.Equal(built.Game.ToJson(), again.Game.ToJson());
        // Unchanged may list more than the first run wrote, so it is narrowed to those files; each
        // of them must be there.
        Assert.Equal(built.Written.Order(), again.Unchanged.Where(f => built.Written.Contains(f)).Order());
        Assert.All(before, f => Assert.Equal(f.Value, File.GetLastWriteTimeUtc(f.Key)));
        var warnings = builtLines.ToString().Split('\n').Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        // A skipped build must not hide a problem: the warning has to come from the first run,
        // since the sources are not packed again.
        Assert.Contains(warnings[0], lines.ToString());
        Assert.Contains("Up to date: nothing changed since the last run", lines.ToString());
    }

    [Fact]
    public void Another_package_or_an_update_set_builds_again()
    {
        Pack();
        Assert.True(Pack().UpToDate);

        string zip = Path.Combine(_root, "app.zip");
        // The stamp covers the package path, so a new path builds once and is then up to date
        // itself.
        Assert.False(Pack(package: zip).UpToDate);
        Assert.True(Pack(package: zip).UpToDate);
        // The zip run replaced the stamp, so going back to the first path builds again although
        // its files are still there.
        Assert.False(Pack().UpToDate);

        // The update set also depends on its base package and key, which the stamp does not cover.
        var update = new PackOptions(_source) { OutputFolder = _output, PackagePath = _package, UpdateFolder = Path.Combine(_root, "data"), BasePackage = zip };
        // The update must be newer than its base zip, which holds version 3.
        File.WriteAllText(Path.Combine(_source, "game.json"), File.ReadAllText(Path.Combine(_source, "game.json")).Replace("\"version\": 3", "\"version\": 4"));
        Assert.False(Packer.Run(update).UpToDate);
        // The same options a second time with nothing edited: a run that makes an update set must
        // build each time.
        Assert.False(Packer.Run(update).UpToDate);
    }
}
