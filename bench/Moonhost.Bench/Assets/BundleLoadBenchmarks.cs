using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using System.IO.Compression;
using Moonhost.Engine;
using Moonhost.Pack;
using StbImageWriteSharp;

namespace Moonhost.Bench.Assets;

/// <summary>
/// Opening a bundle and loading a 1 MiB text asset or a 1024×1024 texture from it, against the
/// limit: reading the same bytes from a plain file (and decoding the same PNG). Ratios per category.
/// The package category decides how bundles inside the package zip are read: in place (offset reads
/// into the stored entry) against System.IO.Compression, whose entry streams cannot seek, so a reader
/// built on it must at least copy the whole bundle entry out before reading one asset of it. Its asset
/// is 1 MiB of noise, which the bundle stores as it is, so both sides move the same bytes and no codec.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BundleLoadBenchmarks
{
    private string _folder = "";
    private string _textFile = "";
    private string _pngFile = "";
    private string _bundle = "";
    private string _packageUrl = "";
    private ZipArchive? _package;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "moonhost-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        byte[] text = ScriptLikeText(1 << 20);
        byte[] png = NoisyGradientPng(1024);
        _textFile = Path.Combine(_folder, "Text.txt");
        _pngFile = Path.Combine(_folder, "Image.png");
        File.WriteAllBytes(_textFile, text);
        File.WriteAllBytes(_pngFile, png);
        var writer = new BundleWriter();
        writer.Add("Text", AssetKinds.Text, text);
        writer.Add("Image", AssetKinds.Texture, png);
        _bundle = Path.Combine(_folder, "bench.abd");
        File.WriteAllBytes(_bundle, writer.ToArray());

        var noise = new byte[1 << 20];
        new Random(3).NextBytes(noise);
        var packed = new BundleWriter();
        packed.Add("Noise", AssetKinds.Text, noise);
        packed.Add("Image", AssetKinds.Texture, png);
        string package = Path.Combine(_folder, "app.zip");
        var entries = Enumerable.Range(0, 40).Select(i => ($"assets/Linux/filler{i:00}.abd", ScriptLikeText(16 << 10))).ToList();
        entries.Insert(20, (BundleEntryName, packed.ToArray()));
        File.WriteAllBytes(package, StoredZipWriter.Write(entries));
        _packageUrl = AssetLocation.JarUrl(package, BundleEntryName);
        _package = ZipFile.OpenRead(package);
    }

    private const string BundleEntryName = "assets/Linux/bench.abd";

    [GlobalCleanup]
    public void Cleanup()
    {
        _package?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("text 1 MiB")]
    public int PlainFileText() => File.ReadAllBytes(_textFile).Length;

    [Benchmark, BenchmarkCategory("text 1 MiB")]
    public int BundleText()
    {
        var bundle = AssetBundle.Open(_bundle);
        int length = bundle.LoadAsset<TextAsset>("Text")!.Bytes.Length;
        bundle.Unload(true);
        return length;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("texture 1024x1024")]
    public int PlainFilePng()
    {
        var texture = Texture.FromImageBytes(File.ReadAllBytes(_pngFile), "Image");
        EngineObject.DestroyImmediate(texture);
        return texture.Width;
    }

    [Benchmark, BenchmarkCategory("texture 1024x1024")]
    public int BundlePng()
    {
        var bundle = AssetBundle.Open(_bundle);
        int width = bundle.LoadAsset<Texture>("Image")!.Width;
        bundle.Unload(true);
        return width;
    }

    /// <summary>What a reader over System.IO.Compression does at the least: the archive stays open, as the
    /// host keeps its index, and the bundle entry is copied out whole since its stream cannot seek.</summary>
    [Benchmark(Baseline = true), BenchmarkCategory("package zip: 1 MiB asset")]
    public int ZipArchiveBundleCopy()
    {
        var entry = _package!.GetEntry(BundleEntryName)!;
        var bytes = GC.AllocateUninitializedArray<byte>((int)entry.Length);
        using var stream = entry.Open();
        stream.ReadExactly(bytes);
        return bytes.Length;
    }

    [Benchmark, BenchmarkCategory("package zip: 1 MiB asset")]
    public int InPlaceBundleAsset()
    {
        var bundle = AssetBundle.Open(_packageUrl);
        int length = bundle.LoadAsset<TextAsset>("Noise")!.Bytes.Length;
        bundle.Unload(true);
        return length;
    }

    /// <summary>Lua-like source: repeated keywords with varied identifiers and numbers, compressible as real scripts are.</summary>
    private static byte[] ScriptLikeText(int length)
    {
        var random = new Random(42);
        string[] words = ["local", "function", "end", "return", "if", "then", "else", "self", "nil", "true", "for", "in", "pairs"];
        var builder = new StringBuilder(length + 100);
        while (builder.Length < length)
        {
            builder.Append(words[random.Next(words.Length)]).Append(' ')
                .Append("name_").Append(random.Next(5000)).Append(" = ").Append(random.Next(100000)).Append('\n');
        }
        return Encoding.UTF8.GetBytes(builder.ToString(0, length));
    }

    private static byte[] NoisyGradientPng(int size)
    {
        var random = new Random(7);
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                pixels[i] = (byte)(x / 4 + random.Next(8));
                pixels[i + 1] = (byte)(y / 4 + random.Next(8));
                pixels[i + 2] = (byte)((x + y) / 8);
                pixels[i + 3] = 255;
            }
        }
        using var output = new MemoryStream();
        new ImageWriter().WritePng(pixels, size, size, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
