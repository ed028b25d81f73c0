/*
 * Compares EaseCurves.Evaluate with values worked out by hand and checks the end points of the
 * curves.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseCurvesTests
{
    /// <summary>
    /// InOutCubic at 0.25 is 4 · 0.25³ = 0.0625, mirrored at 0.75; InBack goes below zero on
    /// purpose.
    /// </summary>
    [Theory]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    public void Known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 5);

    [Fact]
    public void Every_curve_starts_at_zero_and_ends_at_one()
    {
        // Walking the enum includes members added later.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.True(MathF.Abs(EaseCurves.Evaluate(ease, 0)) < 1e-4f, $"{ease}(0)");
            Assert.True(MathF.Abs(EaseCurves.Evaluate(ease, 1) - 1) < 1e-4f, $"{ease}(1)");
        }
    }
}
