/*
 * Measures managed allocation while a thousand effects run together in one engine. The scene is
 * filled in turn with seven kinds of effect, each given the target component it writes to, then a
 * few frames are run so that start-up work is over before counting begins. A single allocation per
 * frame in one of these kinds makes the total differ from zero.
 */
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Effects;

/// <summary>Running effect animations of every property kind allocates nothing per frame once started.</summary>
public sealed class EffectAllocationTests : IDisposable
{
    readonly HostEngine _engine = new(frameTime: 0.02f);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_thousand_running_effects_allocate_nothing_per_frame()
    {
        for (int i = 0; i < 1000; i++)
        {
            var go = new SceneObject($"Effect{i}");
            // The remainder spreads the kinds evenly: 0 to 5 occur 143 times and the default 142
            // times. A new kind of effect needs its own case and a larger divisor to be covered.
            switch (i % 7)
            {
                case 0:
                    // The graphic or renderer is added before the effect, because an effect on an
                    // active object can start as soon as it is added and needs its target then.
                    go.AddComponent<RawImage>();
                    var sheet = go.AddComponent<EffectSpriteAnim>();
                    sheet.x_count_ = 4;
                    sheet.y_count_ = 4;
                    break;
                case 1:
                    go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Unlit);
                    go.AddComponent<EffectUVAnim>().support_ui_ = false;
                    break;
                case 2:
                    // Two materials make the effect go through a list rather than a single entry.
                    go.AddComponent<MeshRenderer>().SharedMaterials = [new Material(Shader.Unlit), new Material(Shader.Unlit)];
                    go.AddComponent<EffectMaterialAnim>();
                    break;
                case 3:
                    go.AddComponent<Image>();
                    go.AddComponent<EffectColorAnim>();
                    break;
                case 4:
                    go.AddComponent<EffectPositionAnim>();
                    break;
                case 5:
                    go.AddComponent<EffectRotationAnim>();
                    break;
                default:
                    go.AddComponent<EffectScaleAnim>();
                    break;
            }
        }
        _engine.Context.RunFrames(3);

        long bytes = SteadyAllocation.BytesPerRound(() => _engine.Context.RunFrames(20));

        Assert.Equal(0, bytes);
    }
}
