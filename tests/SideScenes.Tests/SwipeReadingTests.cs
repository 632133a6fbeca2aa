/*
 * Pins how SwipeReader turns a swipe into one of eight directions. SwipeAngle measures the swipe
 * in degrees, adds 27.5 and wraps the sum at 360, and Sector counts the whole 45 degree steps in
 * the result. With that shift, East covers swipes from -27.5 up to 17.5 degrees instead of being
 * centred on zero.
 */
using System.Numerics;
using Trelvo.Runtime;

namespace SideScenes.Tests;

public class SwipeReadingTests
{
    static Vector3 At(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f), 0f);

    /// <summary>
    /// A swipe of -30 degrees becomes -2.5 after the shift, which wraps to 357.5 and falls in
    /// sector 7, SouthEast.
    /// </summary>
    [Theory]
    [InlineData(0f, 27.5f, Direction.East)]
    [InlineData(90f, 117.5f, Direction.North)]
    [InlineData(-90f, 297.5f, Direction.South)]
    [InlineData(180f, 207.5f, Direction.West)]
    [InlineData(-30f, 357.5f, Direction.SouthEast)]
    [InlineData(17.5f, 45f, Direction.NorthEast)]
    [InlineData(62.4f, 89.9f, Direction.NorthEast)]
    [InlineData(62.5f, 90f, Direction.North)]
    [InlineData(-27.5f, 0f, Direction.East)]
    [InlineData(135f, 162.5f, Direction.NorthWest)]
    [InlineData(-135f, 252.5f, Direction.SouthWest)]
    public void Swipe_angles_are_shifted_by_27_and_a_half_degrees_before_the_sector_is_read(float swipeDegrees, float angle, Direction sector)
    {
        // The start lies off the origin, so the angle has to come from the difference of the two
        // points.
        var from = new Vector3(2f, -1f, 0f);
        var read = SwipeReader.SwipeAngle(from, from + 3f * At(swipeDegrees));
        Assert.Equal(angle, read, 0.01f);
        Assert.Equal((int)sector, SwipeReader.Sector(read));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(17.49f, 0)]
    [InlineData(44.99f, 0)]
    [InlineData(45f, 1)]
    [InlineData(359.99f, 7)]
    [InlineData(360f, 0)]
    public void Sectors_are_whole_45_degree_steps_of_the_shifted_angle(float angle, int sector) =>
        Assert.Equal(sector, SwipeReader.Sector(angle));

    [Fact]
    public void A_swipe_of_no_length_reads_as_the_shift_alone_not_as_NaN() =>
        Assert.Equal(27.5f, SwipeReader.SwipeAngle(Vector3.One, Vector3.One));
}
