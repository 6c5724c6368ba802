/*
 * Tests Group, a bag of ids from which random picks are drawn. Its pool repeats each id as often
 * as its weight, and drawing only reorders the pool, so the content stays the same.
 * Random.InitState makes the draws repeatable.
 */
namespace Murkhollow.Tests.Data;

[Collection("Log")]
public class GroupTests
{
    [Fact]
    public void Weights_repeat_ids_in_the_pool()
    {
        // Id 7 with weight 2 and id 9 with weight 1 fill three slots: 7, 7, 9.
        var g = new Group([new IntIntPair(7, 2), new IntIntPair(9, 1)]);
        Assert.Equal([7, 7, 9], g.pool);
        Assert.Equal(3, g.Length);
        Assert.Equal(0, new Group().Length);
    }

    [Fact]
    public void Multi_pick_visits_every_slot_once_then_starts_over()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            Random.InitState(seed);
            var g = new Group([new IntIntPair(7, 2), new IntIntPair(9, 1)]);
            var buff = new int[6];
            // The last argument is the offset in the buffer: three picks fill slots 1 to 3 and
            // leave slot 0 untouched. Three picks from three slots use up the bag, so the sorted
            // result is the same for each seed.
            g.RandomPick(3, buff, 1);
            Assert.Equal([7, 7, 9], buff[1..4].Order());
            Assert.Equal(0, buff[0]);

            // Bag content never changes; the fourth pick repeats a value.
            g.RandomPick(4, buff, 0);
            Assert.Equal([7, 7, 9], g.pool.Order());
            Assert.Contains(buff[3], new[] { 7, 9 });
        }
    }

    [Fact]
    public void Single_pick_swaps_the_drawn_slot_to_the_front()
    {
        Random.InitState(3);
        var g = new Group([1, 2, 3, 4]);
        int v = g.RandomPick();
        // The drawn slot changes places with the first, so nothing is lost from the pool.
        Assert.Equal(v, g.pool[0]);
        Assert.Equal([1, 2, 3, 4], g.pool.Order());
    }

    [Fact]
    public void Picking_from_an_empty_group_logs_and_answers_minus_one()
    {
        using var log = new LogCapture();
        var g = new Group(Array.Empty<int>());
        Assert.Equal(-1, g.RandomPick());
        var buff = new int[2];
        g.RandomPick(2, buff, 0);
        // Both requested slots are filled with -1, so the buffer holds no stale values.
        Assert.Equal([-1, -1], buff);
        Assert.True(log.Has("can not pick from an empty group"));
    }
}
