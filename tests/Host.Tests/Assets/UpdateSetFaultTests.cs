/*
 * Sets up a package set (version 1, text "inner") and a newer update set (version 2, text
 * "external"), then spoils or signs the update set before AssetBundleManager.Initialize chooses
 * between them. The loaded text tells which set won. Damaged sets and sets failing a required
 * signature must fall back to the package, while the remaining cases show when the update set is
 * accepted.
 */
using System.Text;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Host.AssetBundles;

namespace Moonhost.Tests.Host.Assets;

/// <summary>
/// A damaged update set in the data folder, part by part, and update sets that must carry a signature:
/// each time the package's own set is used and one warning names the file at fault.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class UpdateSetFaultTests : IDisposable
{
    private readonly AssetsTestEnvironment _env = new();

    public UpdateSetFaultTests()
    {
        new BundleSetBuilder().Text("config.abd", "Config", "inner").Write(_env.InnerFolder, 1);
        new BundleSetBuilder().Text("config.abd", "Config", "external").Write(_env.ExternalFolder, 2);
    }

    /// <summary>
    /// The settings are process-wide, so the key a test configured is dropped here before later
    /// tests run.
    /// </summary>
    public void Dispose()
    {
        GameSettings.Current = null!;
        _env.Dispose();
    }

    private string External(string file) => Path.Combine(_env.ExternalFolder, file);

    public static TheoryData<string, string> Damages => new()
    {
        { "empty version file", BundleSetVersionFile.FileName },
        { "garbage version file", BundleSetVersionFile.FileName },
        { "huge name length", BundleSetFile.FileName },
        { "negative name length", BundleSetFile.FileName },
        { "truncated set file", BundleSetFile.FileName },
        { "missing set file", BundleSetFile.FileName },
        { "missing updated bundle", "config.abd" },
        { "damaged updated bundle", "config.abd" },
        { "missing manifest", "Linux" },
    };

    /// <summary>
    /// Edits the files that the constructor wrote, so it must run before Initialize reads them. An
    /// unknown damage name throws, which keeps a misspelt row from passing as an undamaged set.
    /// </summary>
    private void Damage(string damage)
    {
        string set = External(BundleSetFile.FileName);
        switch (damage)
        {
            case "empty version file": File.WriteAllBytes(External(BundleSetVersionFile.FileName), []); break;
            case "garbage version file": File.WriteAllBytes(External(BundleSetVersionFile.FileName), [0xff, 0x00, 0x9c, 0x41, 0x0a]); break;
            case "huge name length": File.WriteAllBytes(set, [0xff, 0xff, 0xff, 0x7f, 0x41, 0x42, 0x43]); break;
            case "negative name length": File.WriteAllBytes(set, [0xfe, 0xff, 0xff, 0xff, 0x41]); break;
            case "truncated set file": File.WriteAllBytes(set, File.ReadAllBytes(set)[..^3]); break;
            case "missing set file": File.Delete(set); break;
            case "missing updated bundle": File.Delete(External("config.abd")); break;
            case "damaged updated bundle":
                byte[] bytes = File.ReadAllBytes(External("config.abd"));
                // Flipping bits in the last byte keeps the length equal to the set record, so only
                // the content digest can reveal the change.
                bytes[^1] ^= 0x5a;
                File.WriteAllBytes(External("config.abd"), bytes);
                break;
            case "missing manifest": File.Delete(External("Linux")); break;
            default: throw new ArgumentException(damage);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_update_set_leaves_the_package_set_in_use_and_names_the_file(string damage, string file)
    {
        Damage(damage);
        AssetBundleManager.Initialize();
        AssertPackageSetUsed(External(file));
    }

    /// <summary>
    /// Call after Initialize. Loading the text proves that the package bundle really answers, and
    /// Assert.Single demands that the fallback is reported once, with the full path of the faulty
    /// file.
    /// </summary>
    private void AssertPackageSetUsed(string fileAtFault)
    {
        Assert.Null(AssetBundleManager.sExternalSet);
        Assert.NotNull(AssetBundleManager.sInnerSet);
        Assert.Equal("inner", Text(AssetBundleManager.LoadAssetSync("config.abd", "Config", typeof(TextAsset))));
        string warning = Assert.Single(_env.Texts(LogKind.Warning), w => w.StartsWith("The update set in "));
        Assert.Contains(fileAtFault, warning);
        Assert.EndsWith("The package's own set is used instead.", warning);
    }

    private static string Text(EngineObject? asset) => Assert.IsType<TextAsset>(asset).Text;

    /// <summary>
    /// One key pair serves the whole class; tests that need a stranger's key generate their own.
    /// </summary>
    private static readonly string s_key = UpdateSetSignature.NewPrivateKeyPem();

    /// <summary>
    /// The signature covers the exact bytes of the version file and the set file as they are now,
    /// so sign after writing the set. A later change to either file makes the signature invalid.
    /// Bundles are covered indirectly, through their digests in the set file.
    /// </summary>
    private void Sign(string privateKey)
    {
        byte[] signature = UpdateSetSignature.Sign(privateKey,
            File.ReadAllBytes(External(BundleSetVersionFile.FileName)), File.ReadAllBytes(External(BundleSetFile.FileName)));
        File.WriteAllBytes(External(UpdateSetSignature.FileName), signature);
    }

    /// <summary>
    /// Null loads settings without an update_key entry, which is the case where no signature is
    /// demanded.
    /// </summary>
    private static void RequireKey(string? publicKey) =>
        GameSettings.Current = GameSettings.Load(publicKey is null ? "{}" : $"{{\"update_key\": \"{publicKey}\"}}");

    [Fact]
    public void With_a_configured_key_a_set_signed_by_it_is_used()
    {
        RequireKey(UpdateSetSignature.PublicKeyOf(s_key));
        Sign(s_key);
        AssetBundleManager.Initialize();
        Assert.NotNull(AssetBundleManager.sExternalSet);
        Assert.Equal("external", Text(AssetBundleManager.LoadAssetSync("config.abd", "Config", typeof(TextAsset))));
    }

    public static TheoryData<string> SignatureFaults => new() { "unsigned", "other key", "set changed after signing", "version raised after signing", "garbage signature", "garbage key" };

    [Theory]
    [MemberData(nameof(SignatureFaults))]
    public void With_a_configured_key_a_set_without_its_valid_signature_is_refused(string fault)
    {
        RequireKey(fault == "garbage key" ? "bm90IGEga2V5" : UpdateSetSignature.PublicKeyOf(s_key));
        // For "garbage key" the set is still signed properly with s_key, so the unusable
        // configured key is the only fault.
        if (fault != "unsigned")
            Sign(fault == "other key" ? UpdateSetSignature.NewPrivateKeyPem() : s_key);
        // These faults need a signature already on disk. The other names were handled above and
        // fall through.
        switch (fault)
        {
            case "set changed after signing":
                // Writing the set anew updates the digests along with the bundle, so the set is
                // consistent in itself and only the old signature gives the change away.
                new BundleSetBuilder().Text("config.abd", "Config", "evil").Write(_env.ExternalFolder, 2);
                break;
            case "version raised after signing":
                // Only the version number moves, from 2 to 3; the bundles and the set file stay as
                // signed.
                File.WriteAllBytes(External(BundleSetVersionFile.FileName), BundleSetVersionFile.Write(new BundleSetVersion(3, "set-digest", "2026-12-23")));
                break;
            case "garbage signature":
                File.WriteAllText(External(UpdateSetSignature.FileName), "%%%");
                break;
        }
        AssetBundleManager.Initialize();
        // The signature file is named as the file at fault in each case, even for "unsigned",
        // where it does not exist.
        AssertPackageSetUsed(External(UpdateSetSignature.FileName));
    }

    [Fact]
    public void Without_a_configured_key_an_unsigned_set_is_used_as_before()
    {
        RequireKey(null);
        AssetBundleManager.Initialize();
        Assert.NotNull(AssetBundleManager.sExternalSet);
    }

    [Fact]
    public void A_set_file_whose_count_exceeds_its_bytes_reads_without_reserving_that_much()
    {
        // The two readers differ on data that ends too early: Read returns the records it could
        // complete, here none, while ReadComplete throws and puts the label it was given into the
        // message.
        var records = BundleSetFile.Read([0xff, 0xff, 0xff, 0x7f, 0x41, 0x42], "set");
        Assert.Empty(records);
        var e = Assert.Throws<AssetFormatException>(() => BundleSetFile.ReadComplete([0xff, 0xff, 0xff, 0x7f, 0x41, 0x42], "the-set-file"));
        Assert.Contains("the-set-file", e.Message);
    }
}
