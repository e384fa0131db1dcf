using System.Security.Cryptography;
using Moonhost.Engine;

namespace Moonhost.Host.AssetBundles;

/// <summary>The checks a downloaded update set passes before the host uses any of it.</summary>
internal static class UpdateSetCheck
{
    /// <summary>With a configured key, the set must carry a valid signature by it; without one there is nothing to check.</summary>
    /// <exception cref="AssetFormatException">The signature is missing or does not verify; the message names the file.</exception>
    public static void VerifySignature(AssetBundleSet set, byte[]? publicKey)
    {
        if (publicKey is null)
            return;
        string path = set.path_ + UpdateSetSignature.FileName;
        byte[] signature = AssetBundleSet._ReadFile(path)
            ?? throw new AssetFormatException(path, "the update set is unsigned, but the game only accepts signed update sets.");
        byte[] version = AssetBundleSet._ReadFile(set.VersionPath) ?? throw new AssetFormatException(set.VersionPath, "the file is missing.");
        byte[] list = AssetBundleSet._ReadFile(set.SetPath) ?? throw new AssetFormatException(set.SetPath, "the file is missing.");
        if (!UpdateSetSignature.Verify(publicKey, signature, version, list))
            throw new AssetFormatException(path, "the signature does not match the set and the game's update key.");
    }

    /// <exception cref="AssetFormatException">The bundle is missing or its bytes do not match the set's digest.</exception>
    public static void VerifyBundle(AssetBundleSet set, string bundleName)
    {
        string path = set.path_ + bundleName;
        if (DigestProblem(set, bundleName, path) is { } problem)
            throw new AssetFormatException(path, problem + ".");
    }

    /// <summary>Null when the file's bytes match the digest the set lists for the bundle; else what is wrong.</summary>
    public static string? DigestProblem(AssetBundleSet set, string bundleName, string path)
    {
        string expected = set.GetMD5(bundleName);
        string actual;
        try
        {
            actual = File.Exists(path) ? Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path))) : "(missing file)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            actual = "(unreadable: " + e.Message + ")";
        }
        return string.Equals(expected, actual, StringComparison.OrdinalIgnoreCase)
            ? null
            : $"the set lists '{expected}', the file has '{actual}'";
    }
}
