using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Bench.Effects;

/// <summary>
/// One frame of 1,000 running effect animations (position, scale, material number, texture offset, material
/// colour) against the limit: the same frame with the components switched off plus a plain loop that advances
/// the same playheads, evaluates the same curves and gradients and writes the same fields. Goal: within 2×
/// of the plain loop, and no allocation.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class EffectFrameBenchmark
{
    private const int Count = 1000;
    private const float FrameTime = 1f / 60f;

    private EngineContext? engine_;
    private readonly EffectAnimBase[] effects_ = new EffectAnimBase[Count];
    private readonly Material[] materials_ = new Material[Count];
    private readonly float[] playheads_ = new float[Count];

    [GlobalSetup(Target = nameof(EffectComponents))]
    public void SetupRunning() => Setup(running: true);

    // The same scene with the components off: the frame's own cost stays in the limit.
    [GlobalSetup(Target = nameof(PlainLoop))]
    public void SetupStill() => Setup(running: false);

    private void Setup(bool running)
    {
        engine_ = new EngineContext(new EngineOptions { Backend = new HeadlessBackend(800, 600, FrameTime) });
        for (int i = 0; i < Count; i++)
        {
            var go = new SceneObject($"Effect{i}");
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material(Shader.Unlit);
            materials_[i] = renderer.Material;
            effects_[i] = (i % 5) switch
            {
                0 => go.AddComponent<EffectPositionAnim>(),
                1 => go.AddComponent<EffectScaleAnim>(),
                2 => go.AddComponent<EffectMaterialAnim>(),
                3 => Uv(go.AddComponent<EffectUVAnim>()),
                _ => Colour(go.AddComponent<EffectColorAnim>()),
            };
        }
        foreach (var e in effects_)
            e.Enabled = running;
        engine_.RunFrames(3);
    }

    private static EffectUVAnim Uv(EffectUVAnim e)
    {
        e.support_ui_ = false;
        return e;
    }

    private static EffectColorAnim Colour(EffectColorAnim e)
    {
        e.change_ui_color_ = false;
        return e;
    }

    [Benchmark]
    public void EffectComponents() => engine_!.RunFrame();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        engine_!.RunFrame();
        for (int i = 0; i < Count; i++)
        {
            var e = effects_[i];
            float t = (playheads_[i] + FrameTime) % e.time_;
            playheads_[i] = t;
            float p = Math.Clamp(e.process_.Evaluate(t / e.time_), 0f, 1f);
            var transform = e.Transform;
            switch (i % 5)
            {
                case 0:
                    transform.LocalPosition = new Vector3(p, 0, 0);
                    break;
                case 1:
                    transform.LocalScale = Vector3.Lerp(Vector3.One, new Vector3(2, 2, 2), p);
                    break;
                case 2:
                    materials_[i].SetFloat("_Process", p);
                    break;
                case 3:
                    materials_[i].SetTextureOffset("_MainTex", new Vector2(p, 0));
                    materials_[i].SetTextureScale("_MainTex", Vector2.One);
                    break;
                default:
                    materials_[i].SetColor("_Color", ((EffectColorAnim)e).color_.Evaluate(p));
                    break;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine_?.Dispose();
}
