/*
 * Checks the averaging, rounding, curve, angle and distance helpers against results worked out by
 * hand. Each theory feeds rows from a static table or inline data into the helper, and vector
 * results mostly go through Near, which forgives float rounding. The rows sit on the edges where
 * an implementation could differ: empty input, exact halves, parameters outside their range, whole
 * turns and distances equal to the threshold. The tests share no mutable state, so their order
 * does not matter.
 */
using System.Numerics;
using Game.Code.Utilities;

namespace Tests.Game.Utilities;

public class MathUtilsTests
{
    /// <summary>
    /// A NaN in the actual vector fails too, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// In the last row x is (1 + 2 + 6) / 3 = 3 and y is (1 + 2 - 3) / 3 = 0.
    /// </summary>
    public static TheoryData<Vector2[], Vector2> Averages => new()
    {
        { [], Vector2.Zero },
        { [new(1, 2), new(3, 6)], new(2, 4) },
        { [new(-1, 5)], new(-1, 5) },
        { [new(1, 1), new(2, 2), new(6, -3)], new(3, 0) },
    };

    [Theory]
    [MemberData(nameof(Averages))]
    public void Average_is_the_mean_per_component_and_zero_when_empty(Vector2[] vectors, Vector2 expected)
    {
        // The same mean must come out of an array, a queue and a list, by extension or static
        // call.
        Assert.Equal(expected, vectors.Average());
        Assert.Equal(expected, MyUtils.Average(vectors));
        Assert.Equal(expected, new Queue<Vector2>(vectors).Average());
        Assert.Equal(expected, new List<Vector2>(vectors).Average());
    }

    /// <summary>
    /// 0.25 to one place scales to 2.5, a true half, which goes to the even 2 and gives 0.2, while
    /// 0.75 scales to 7.5 and gives 0.8. A negative number of places counts as zero, as the row
    /// with -3 shows.
    /// </summary>
    public static TheoryData<Vector3, int, Vector3> Roundings => new()
    {
        { new(0.25f, 0.75f, -0.25f), 1, new(0.2f, 0.8f, -0.2f) },
        { new(2.5f, 3.5f, -2.5f), 0, new(2f, 4f, -2f) },
        { new(-3.5f, 0.5f, 1.5f), 0, new(-4f, 0f, 2f) },
        { new(2.5f, 3.5f, -3.5f), -3, new(2f, 4f, -4f) },
        { new(0.70710677f, 0f, -0.70710677f), 1, new(0.7f, 0f, -0.7f) },
        { new(1.2345f, -9.8765f, 0.005f), 2, new(1.23f, -9.88f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Roundings))]
    public void Round_goes_to_the_nearest_with_halves_to_even(Vector3 v, int decimalPlaces, Vector3 expected) =>
        Near(expected, MyUtils.Round(v, decimalPlaces));

    /// <summary>
    /// With control (0, 2, 0) and end (2, 0, 0), t = 0.25 gives x = 0.25² · 2 = 0.125 and y = 2 ·
    /// 0.75 · 0.25 · 2 = 0.75.
    /// </summary>
    public static TheoryData<float, Vector3> BezierPoints => new()
    {
        { 0f, new(0, 0, 0) },
        { 1f, new(2, 0, 0) },
        { 1.5f, new(2, 0, 0) },
        { -1f, new(0, 0, 0) },
        { 0.5f, new(0.5f, 1f, 0) },
        { 0.25f, new(0.125f, 0.75f, 0) },
    };

    [Theory]
    [MemberData(nameof(BezierPoints))]
    public void Bezier_points_follow_the_quadratic_curve_and_clamp_t(float t, Vector3 expected) =>
        Near(expected, Bezier.GetPoint(Vector3.Zero, new Vector3(0, 2, 0), new Vector3(2, 0, 0), t));

    /// <summary>
    /// The result can still lie outside one turn: 720 loses 360 and stays at 360, and -400 gains
    /// 360 and stays at -40.
    /// </summary>
    [Theory]
    [InlineData(360f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(720f, 360f)]
    [InlineData(-400f, -40f)]
    [InlineData(45f, 45f)]
    [InlineData(0f, 0f)]
    public void ClampAngleDeg_removes_at_most_one_turn_each_way(float angle, float expected) =>
        Assert.Equal(expected, MyUtils.ClampAngleDeg(angle), 4);

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(-90f, 0f, -1f)]
    public void Angles_in_degrees_become_unit_vectors_from_x_towards_y_or_z(float degrees, float x, float yz)
    {
        var flat = MyUtils.GetVector2FromAngleDeg(degrees);
        Near(new Vector3(x, yz, 0), new Vector3(flat, 0));
        // In 3D the sine goes to Z and Y stays 0, so the angle turns in the ground plane.
        Near(new Vector3(x, 0, yz), MyUtils.GetVector3FromAngleDeg(degrees));
        Near(new Vector3(x, 0, yz), MyUtils.GetVectorFromAngleRad(degrees * MathF.PI / 180f));
    }

    /// <summary>
    /// The negative x axis gives 180, not -180. The row (1, 1) shows that the vector need not have
    /// unit length.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(1f, 1f, 45f)]
    public void Vectors_become_angles_in_the_half_open_turn(float x, float y, float degrees)
    {
        Assert.Equal(degrees, MyUtils.GetAngleFromVectorDeg(new Vector2(x, y)), 3);
        Assert.Equal(degrees * MathF.PI / 180f, MyUtils.GetAngleFromVectorRad(new Vector2(x, y)), 5);
    }

    /// <summary>
    /// A distance equal to the threshold is not near enough, so even two equal points fail with a
    /// threshold of 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, false)]
    [InlineData(0f, 0f, 0.5f, 1f, true)]
    [InlineData(0f, 1f, 0f, 1f, false)]
    [InlineData(0f, 0.99f, 0f, 1f, true)]
    public void Approximately_compares_the_distance_strictly(float ax, float bx, float by, float threshold, bool expected)
    {
        var (a, b) = (new Vector3(ax, 0, 0), new Vector3(bx, by, 0));
        Assert.Equal(expected, a.Approximately(b, threshold));
        Assert.Equal(expected, MyUtils.Approximately(a, b, threshold));
    }
}
