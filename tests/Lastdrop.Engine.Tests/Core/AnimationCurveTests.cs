/*
 * Checks AnimationCurve evaluation between keys, outside them and on odd input, along with how
 * keys are stored. The tests build small curves and compare Evaluate with values worked out by
 * hand.
 */
namespace Lastdrop.Engine.Tests.Core;

public class AnimationCurveTests
{
    /// <summary>
    /// Zero tangents give a smooth step: at 30, a third of the way from 0 to 90, it is 1 - (3/9 -
    /// 2/27) = 0.7407.
    /// </summary>
    [Theory]
    [InlineData(-200f, 1f)]
    [InlineData(-45f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(45f, 0.5f)]
    [InlineData(30f, 0.7407f)]
    [InlineData(90f, 0f)]
    [InlineData(500f, 0f)]
    public void Flat_keys_ease_between_their_values_and_hold_the_ends(float time, float expected)
    {
        // The keys are passed out of order, so the constructor has to sort them.
        var curve = new AnimationCurve(new Keyframe(90f, 0f), new Keyframe(-90f, 1f), new Keyframe(0f, 1f));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void A_linear_curve_is_a_straight_line_and_keys_stay_sorted_and_unique()
    {
        AnimationCurve line = AnimationCurve.Linear(0f, 2f, 4f, 10f);
        Assert.Equal(6f, line.Evaluate(2f), 4);
        Assert.Equal(3f, line.Evaluate(0.5f), 4);

        var curve = new AnimationCurve();
        Assert.Equal(0f, curve.Evaluate(1f));
        curve.AddKey(5f, 1f);
        curve.AddKey(1f, 3f);
        // Time 5 already has a key, so its value is replaced and its index, 1, returned.
        Assert.Equal(1, curve.AddKey(5f, 2f));
        Assert.Equal([1f, 5f], curve.keys.Select(k => k.time));
        Assert.Equal(2f, curve.Evaluate(9f));
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 0f));
        // A NaN time gives the first key's value.
        Assert.Equal(3f, curve.Evaluate(float.NaN));
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        // The last argument is the outgoing tangent.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }
}
