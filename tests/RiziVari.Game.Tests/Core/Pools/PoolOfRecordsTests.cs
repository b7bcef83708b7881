/*
 * Checks that Pool fills itself through its generator on construction, hands returned items out
 * again and grows when it runs empty, keeping its totals as it goes.
 */
using RiziVari.Game.Core.Pools;

namespace RiziVari.Game.Tests.Core.Pools;

public class PoolOfRecordsTests
{
    private sealed class Item
    {
    }

    [Fact]
    public void AMissingGeneratorIsRefusedByName()
    {
        var e = Assert.Throws<ArgumentNullException>(() => new Pool<Item>(null!, 1));
        Assert.Equal("objectGenerator", e.ParamName);
    }

    [Fact]
    public void PreAllocatedItemsAreReusedAndAnEmptyPoolGrows()
    {
        var made = 0;
        var pool = new Pool<Item>(() => { made++; return new Item(); }, 2);
        Assert.Equal((2, 2, 0), (made, pool.totalAllocated, pool.maxUsedAtOne));

        var a = pool.GetObject();
        var b = pool.GetObject();
        Assert.Equal(2, made);
        Assert.False(pool.unexpectedGrowth);
        // Both pre-allocated items are out, so this third request runs the generator again: made
        // goes from 2 to 3 and unexpectedGrowth is set.
        var c = pool.GetObject();
        Assert.Equal(3, made);
        Assert.True(pool.unexpectedGrowth);
        Assert.Equal((3, 3), (pool.totalAllocated, pool.maxUsedAtOne));

        pool.PutObject(c);
        Assert.Same(c, pool.GetObject());
        Assert.NotSame(a, b);
    }

    [Fact]
    public void WithPoolingOffEveryGetMakesANewItemAndPutKeepsNothing()
    {
        var pool = new Pool<Item>(() => new Item(), 0) { enablePooling = false };
        var a = pool.GetObject();
        pool.PutObject(a);
        Assert.NotSame(a, pool.GetObject());
        // The item put back was dropped, not stored, so the pool holds nothing.
        Assert.Equal(0, pool.Count);
    }
}
