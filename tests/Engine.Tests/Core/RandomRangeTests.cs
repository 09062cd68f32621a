/*
 * Pins down int ranges of RandomSource.Range as bottom included, top excluded, with an empty or
 * reversed range giving its bottom; fixed seeds make a failure repeatable.
 */
namespace Prattfeld.Engine.Tests.Core;

public sealed class RandomRangeTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(10, 14)]
    public void An_int_range_gives_every_value_from_its_bottom_and_never_its_top(int min, int max)
    {
        var r = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 4000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // For -3 and 3 the expected set is -3 to 2, so a value never drawn in 4000 tries fails
        // here.
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 3)]
    public void An_empty_int_range_gives_its_bottom(int min, int max) => Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Fact]
    public void The_widest_int_range_never_gives_int_max()
    {
        var r = new RandomSource(3);
        for (int i = 0; i < 20000; i++) Assert.NotEqual(int.MaxValue, r.Range(int.MinValue, int.MaxValue));
    }
}
