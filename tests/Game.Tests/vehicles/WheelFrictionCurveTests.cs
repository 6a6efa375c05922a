/*
 * Pins down the friction curve on its own, without a physics world: the force it gives for a slip,
 * which property changes alter its version, and the reason it gives when its points make no usable
 * curve.
 */
namespace Furrow.Game.Tests.vehicles;

public class WheelFrictionCurveTests
{
    /// <summary>
    /// The peak is 6 at slip 3 and the asymptote 5.5 at slip 4, so 3.5 lies halfway at 5.75. Past 4
    /// the force stays at 5.5, and a negative slip gives the same force as its magnitude.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3.5f, 5.75f)]
    [InlineData(3f, 6f)]
    [InlineData(4f, 5.5f)]
    [InlineData(10f, 5.5f)]
    [InlineData(-10f, 5.5f)]
    public void TheDefaultCurveRisesToItsPeakAndEasesToItsAsymptote(float slip, float force)
    {
        var curve = new WheelFrictionCurveSource();
        Assert.True(curve.IsValid);
        Assert.Equal(force, curve.Evaluate(slip), 4);
    }

    [Fact]
    public void TheCurveIsEvenRisesFromNothingAndItsStiffnessScalesWithoutARebuild()
    {
        var curve = new WheelFrictionCurveSource();
        Assert.Equal(curve.Evaluate(1f), curve.Evaluate(-1f));
        var previous = 0f;
        for (var s = 0.05f; s < 3f; s += 0.05f)
        {
            var f = curve.Evaluate(s);
            Assert.True(f >= previous - 1e-4f, $"the curve falls at slip {s}: {f} after {previous}");
            previous = f;
        }
        // Just short of the peak the last sample of the rising table is extrapolated (a hair above 6 kN).
        Assert.InRange(curve.Evaluate(2.99f), 5.9f, 6.05f);

        var version = curve.Version;
        var at = curve.Evaluate(1.7f);
        // Stiffness multiplies the result and leaves Version alone, whereas a new peak value
        // changes the shape and so must change Version. Both then act together: 7 * 2 = 14 at slip
        // 3.
        curve.Stiffness = 2f;
        Assert.Equal(version, curve.Version);
        Assert.Equal(2f * at, curve.Evaluate(1.7f), 4);
        curve.ExtremumValue = 7f;
        Assert.NotEqual(version, curve.Version);
        Assert.Equal(14f, curve.Evaluate(3f), 3);
    }

    /// <summary>
    /// Slips in rising order are not enough: 3 and 3.1 are ordered, yet the curve between them
    /// folds back and is refused.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, "extremum slip")]
    [InlineData(3f, 3f, "asymptote slip")]
    [InlineData(3f, 2f, "asymptote slip")]
    [InlineData(0.2f, 4f, "folds back")]
    [InlineData(3f, 3.1f, "folds back")]
    [InlineData(float.NaN, 4f, "not a number")]
    public void ACurveThatCannotBeEvaluatedSaysWhy(float extremumSlip, float asymptoteSlip, string why)
    {
        var curve = new WheelFrictionCurveSource { ExtremumSlip = extremumSlip, AsymptoteSlip = asymptoteSlip };
        Assert.False(curve.IsValid);
        Assert.Contains(why, curve.Problem);
    }
}
