using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Moonhost.Engine;

/// <summary>
/// The signature of an update set: "_AssetBundleSet.sig" beside its set file, one line holding the
/// base64 ECDSA P-256 (SHA-256) signature, in the IEEE P1363 form, of the version file and the set
/// file together. The set file lists every bundle's digest, so the signature vouches for the whole
/// set's origin, not only for its integrity; the version file is covered too, so an old signed set
/// cannot be passed off under a higher version.
/// </summary>
public static class UpdateSetSignature
{
    public const string FileName = "_AssetBundleSet.sig";

    /// <summary>The signed bytes: the version file's length (32-bit little-endian), the version file, the set file.</summary>
    public static byte[] SignedContent(ReadOnlySpan<byte> versionFile, ReadOnlySpan<byte> setFile)
    {
        var content = new byte[4 + versionFile.Length + setFile.Length];
        BinaryPrimitives.WriteInt32LittleEndian(content, versionFile.Length);
        versionFile.CopyTo(content.AsSpan(4));
        setFile.CopyTo(content.AsSpan(4 + versionFile.Length));
        return content;
    }

    /// <summary>The signature file's bytes for a set, signed with a private key in PEM form.</summary>
    /// <exception cref="ArgumentException">The PEM text holds no ECDSA private key.</exception>
    public static byte[] Sign(string privateKeyPem, ReadOnlySpan<byte> versionFile, ReadOnlySpan<byte> setFile)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        if (key.KeySize != 256)
            throw new ArgumentException($"The signing key is a {key.KeySize}-bit ECDSA key; update sets are signed with P-256 keys.");
        byte[] signature = key.SignData(SignedContent(versionFile, setFile), HashAlgorithmName.SHA256);
        return Encoding.ASCII.GetBytes(Convert.ToBase64String(signature) + "\n");
    }

    /// <summary>Whether the signature file's bytes hold a valid signature of the set by the public key.</summary>
    /// <param name="publicKey">The key as a DER SubjectPublicKeyInfo (what <see cref="PublicKeyOf"/> gives).</param>
    public static bool Verify(ReadOnlySpan<byte> publicKey, ReadOnlySpan<byte> signatureFile, ReadOnlySpan<byte> versionFile, ReadOnlySpan<byte> setFile)
    {
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(Encoding.ASCII.GetString(signatureFile).Trim());
        }
        catch (FormatException)
        {
            return false;
        }
        using var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(publicKey, out _);
        }
        catch (CryptographicException)
        {
            return false;
        }
        return key.VerifyData(SignedContent(versionFile, setFile), signature, HashAlgorithmName.SHA256);
    }

    /// <summary>The public key of a PEM private key, as the base64 text that goes into game.json.</summary>
    public static string PublicKeyOf(string privateKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    /// <summary>A new P-256 private key in PEM (PKCS#8) form.</summary>
    public static string NewPrivateKeyPem()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return key.ExportPkcs8PrivateKeyPem();
    }
}
