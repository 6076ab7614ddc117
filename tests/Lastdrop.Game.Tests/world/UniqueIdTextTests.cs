/*
 * Pins the text form of UniqueIdText: three upper-case hexadecimal pieces joined by dashes.
 */
namespace Lastdrop.Game.Tests.WorldObjects;

public class UniqueIdTextTests
{
    static readonly DateTime Epoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Halves round to the even number: 255.5 and 256.5 seconds both give 256, hex 100, while 0.5
    /// and 1.5 microseconds give 0 and 2.
    /// </summary>
    [Theory]
    [InlineData(0.0, 30.0, 0, "0-1C9C380-0")]
    [InlineData(255.5, 0.0000005, 999_999_999, "100-0-3B9AC9FF")]
    [InlineData(256.5, 0.0000015, 10, "100-2-A")]
    public void The_three_pieces_are_clock_microseconds_and_the_random_number(double clockSeconds, double sinceStart, int random, string expected)
        => Assert.Equal(expected, UniqueIdText.Make(Epoch.AddSeconds(clockSeconds), sinceStart, random));

    /// <summary>
    /// 2147.483648 seconds is 2^31 microseconds, one past the largest signed int.
    /// </summary>
    [Fact]
    public void Past_the_32_bit_range_a_piece_keeps_its_low_bits()
        => Assert.Equal("0-80000000-0", UniqueIdText.Make(Epoch, 2147.483648, 0));

    [Fact]
    public void A_new_id_uses_the_world_clock()
    {
        using var t = new GameTestWorld(frameTime: 0.25f);
        // 120 frames of 0.25 seconds make 30 seconds, or 30,000,000 microseconds, hex 1C9C380.
        t.Step(120);
        Assert.Equal("1C9C380", UniqueIdText.New().Split('-')[1]);
    }
}
