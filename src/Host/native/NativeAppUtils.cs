using System.Security.Cryptography;
using System.Text;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// Device utilities for the scripts: files and folders, packaged files by URL, MD5, Base64, the
/// wall-clock time stamp, network type and battery level.
/// </summary>
[CustomLuaClass]
public sealed partial class NativeAppUtils
{
    public static bool IsFileExists(string path) => File.Exists(path);

    /// <summary>A path holding "://" is read as a URL; a missing file or failed request gives "".</summary>
    public static string ReadFile(string path)
    {
        if (IsUrl(path))
            return ReadUrl(path).Text ?? "";
        if (!File.Exists(path))
            return "";
        return File.ReadAllText(path, Encoding.UTF8);
    }

    /// <summary>As <see cref="ReadFile"/>, raw bytes; null when missing or the request failed.</summary>
    public static byte[]? ReadBinaryFile(string path)
    {
        if (IsUrl(path))
            return ReadUrl(path).Bytes;
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public static void WriteFile(string path, string text) =>
        File.WriteAllText(path, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

    public static void WriteBinaryFile(string path, byte[] bytes) => File.WriteAllBytes(path, bytes);

    public static void DeleteFile(string path) => File.Delete(path);

    public static void MoveFile(string path, string newPath) => File.Move(path, newPath, overwrite: true);

    public static void CopyFile(string path, string newPath) => File.Copy(path, newPath, overwrite: true);

    public static bool IsDirectoryExists(string path) => Directory.Exists(path);

    public static void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public static void DeleteDirectory(string path) => Directory.Delete(path, recursive: true);

    public static string[] GetFiles(string path) => Directory.GetFiles(path);

    public static string[] GetDirectories(string path) => Directory.GetDirectories(path);

    /// <summary>MD5 digest as 32 lowercase hexadecimal digits.</summary>
    public static string MD5(byte[] bytes) => ToHex(BinaryMD5(bytes));

    public static byte[] BinaryMD5(byte[] bytes) => System.Security.Cryptography.MD5.HashData(bytes);

    /// <exception cref="Md5FileException">The file cannot be read.</exception>
    public static string MD5File(string path)
    {
        try
        {
            return ToHex(BinaryMD5File(path));
        }
        catch (Exception e)
        {
            throw new Md5FileException(e);
        }
    }

    /// <exception cref="Md5FileException">The file cannot be read.</exception>
    public static byte[] BinaryMD5File(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return System.Security.Cryptography.MD5.HashData(stream);
        }
        catch (Exception e)
        {
            throw new Md5FileException(e);
        }
    }

    public static string Base64Encode(byte[] bytes) => Convert.ToBase64String(bytes);

    /// <exception cref="FormatException">The text is not Base64.</exception>
    public static byte[] Base64Decode(string text) => Convert.FromBase64String(text);

    /// <summary>Seconds since 1970-01-01 UTC with fraction; safe from any thread (reads the clock only).</summary>
    public static double GetTimeStamp() =>
        (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / (double)TimeSpan.TicksPerSecond;

    private static bool IsUrl(string path) => path.Contains("://", StringComparison.Ordinal);

    /// <summary>Reads a packaged file; the calling thread waits for the request (the scripts expect a value).</summary>
    private static UrlRequest ReadUrl(string url)
    {
        var request = UrlRequest.Start(url);
        while (!request.IsDone)
            Thread.SpinWait(64);
        return request;
    }

    private static string ToHex(byte[] digest) => Convert.ToHexStringLower(digest).PadLeft(32, '0');
}

/// <summary>A file digest failed; the message starts with "md5file() fail, error:".</summary>
public sealed class Md5FileException(Exception inner)
    : IOException("md5file() fail, error:" + inner.Message, inner);
