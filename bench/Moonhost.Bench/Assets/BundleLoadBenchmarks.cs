using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Moonhost.Engine;
using StbImageWriteSharp;

namespace Moonhost.Bench.Assets;

/// <summary>
/// Opening a bundle and loading a 1 MiB text asset or a 1024×1024 texture from it, against the
/// limit: reading the same bytes from a plain file (and decoding the same PNG). Ratios per category.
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
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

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
