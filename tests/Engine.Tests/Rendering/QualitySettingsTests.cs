/*
 * Checks that a quality level applies its preset, and that quality and render settings belong to
 * an engine context. The static settings act on the current context: building a fixture makes its
 * context current, and MakeCurrent switches back to an earlier one.
 */
using Moonhost.Engine;
using Moonhost.Tests.Engine.Scene;

namespace Moonhost.Tests.Rendering;

public class QualitySettingsTests
{
    [Theory]
    [InlineData(-3, 0, 0, SkinWeights.OneBone)]
    [InlineData(1, 1, 0, SkinWeights.TwoBones)]
    [InlineData(99, 2, 4, SkinWeights.FourBones)]
    public void ALevelAppliesItsPresetAndOutOfRangeLevelsAreClamped(int asked, int level, int antiAliasing, SkinWeights skin)
    {
        using var engine = new EngineFixture();
        // A value that none of the expected results uses, so the check below proves that the
        // preset replaced it.
        QualitySettings.AntiAliasing = 8;
        QualitySettings.SetQualityLevel(asked);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(antiAliasing, QualitySettings.AntiAliasing);
        Assert.Equal(skin, QualitySettings.SkinWeights);
        Assert.Equal(["Low", "Medium", "High"], QualitySettings.Names);
    }

    [Fact]
    public void SettingsAreKeptPerContextAndBadValuesAreRefused()
    {
        using var first = new EngineFixture();
        QualitySettings.SetQualityLevel(0);
        RenderSettings.AmbientLight = new Color(1, 0, 0, 1);
        RenderSettings.FogDensity = 0.5f;
        Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.LodBias = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderSettings.AmbientIntensity = -1);

        using var second = new EngineFixture();
        // A new context starts at level 2 with its own values, whatever was set while the first
        // one was current.
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.NotEqual(new Color(1, 0, 0, 1), RenderSettings.AmbientLight);
        Assert.Equal(0.01f, RenderSettings.FogDensity);

        first.Context.MakeCurrent();
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(0.5f, Fog.Capture().Density);   // the render settings' fog is the fog passes capture
    }
}
