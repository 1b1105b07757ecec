using Licencia.Desktop;

namespace Licencia.Tests.Desktop;

public class MipChainTests
{
    // The GL reads each level at the size it halves to (rounded down, at least 1): the chain must hold exactly those.
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 16 + 4)]
    [InlineData(5, 1, 3, 20 + 8 + 4)]
    [InlineData(1, 7, 3, 28 + 12 + 4)]
    [InlineData(300, 170, 9, -1)]
    [InlineData(1024, 1024, 11, -1)]
    public void Levels_and_size_follow_the_halving_down_to_one_pixel(int w, int h, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        var expected = 0;
        for (int i = 0, x = w, y = h; i < levels; i++, x = Math.Max(1, x / 2), y = Math.Max(1, y / 2)) expected += x * y * 4;
        Assert.Equal(expected, MipChain.Size(w, h));
        if (bytes >= 0) Assert.Equal(bytes, MipChain.Size(w, h));
    }

    [Fact]
    public void Each_level_is_the_mean_of_the_block_under_it_and_odd_sides_round_down()
    {
        // 3x2: the second level is 1x1, the mean of the left 2x2 block; the odd column is not read past.
        byte[] px =
        [
            0, 0, 0, 255,      100, 0, 0, 255,    255, 255, 255, 255,
            200, 0, 0, 0,      100, 40, 8, 0,     255, 255, 255, 255,
        ];
        var chain = new byte[MipChain.Size(3, 2)];
        MipChain.Fill(px, 3, 2, chain);
        Assert.Equal(px, chain[..24]);
        Assert.Equal(new byte[] { 100, 10, 2, 128 }, chain[24..28]);

        // 1x3 halves to 1x1 (rounded down, as the GL sizes it): the mean of its first two rows.
        byte[] col = [10, 10, 10, 10, 30, 30, 30, 30, 90, 90, 90, 90];
        var c2 = new byte[MipChain.Size(1, 3)];
        MipChain.Fill(col, 1, 3, c2);
        Assert.Equal(new byte[] { 20, 20, 20, 20 }, c2[12..16]);
    }
}
