/*
 * Checks a list that refuses duplicates, keeps insertion order and can tell the index of an item.
 * Filled builds a list of numbered items and hands back the same instances, because lookups and
 * removals need those very objects. Ids walks the list with foreach, so comparing its result tests
 * the enumerator, while the indexer and IndexOf are checked separately.
 */
namespace Engine.Tests;

public sealed class IndexedListTests
{
    private sealed class Item(int id)
    {
        public int Id { get; } = id;
        public override string ToString() => $"#{Id}";
    }

    private static (IndexedList<Item> List, Item[] Items) Filled(int n)
    {
        var list = new IndexedList<Item>();
        var items = Enumerable.Range(0, n).Select(i => new Item(i)).ToArray();
        foreach (var item in items) Assert.True(list.Add(item));
        return (list, items);
    }

    private static int[] Ids(IndexedList<Item> list)
    {
        var ids = new List<int>();
        foreach (var item in list) ids.Add(item.Id);
        return ids.ToArray();
    }

    // From the front, the back, every fourth, and enough to pass the compaction threshold.
    [Theory]
    [InlineData(100, 0, 1, 3)]
    [InlineData(100, 99, -1, 3)]
    [InlineData(200, 3, 4, 30)]
    [InlineData(100, 0, 1, 70)]
    [InlineData(100, 10, 1, 80)]
    public void Removals_keep_the_order_of_the_rest_and_every_place(int n, int first, int step, int count)
    {
        var (list, items) = Filled(n);
        // Gives the ids to remove, which are also indexes into items: first 3, step 4, count 30
        // yields 3, 7, 11 up to 119.
        var removed = Enumerable.Range(0, count).Select(k => first + k * step).ToArray();
        foreach (var r in removed) Assert.True(list.Remove(items[r]));

        var expected = Enumerable.Range(0, n).Except(removed).ToArray();
        Assert.Equal(expected, Ids(list));
        Assert.Equal(expected.Length, list.Count);
        // Index to item and item to index must agree after the shift. With 0, 1 and 2 removed,
        // item 3 has to be at index 0 and report 0.
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], list[i].Id);
            Assert.Equal(i, list.IndexOf(items[expected[i]]));
        }
        foreach (var r in removed)
        {
            Assert.False(list.Contains(items[r]));
            Assert.Equal(-1, list.IndexOf(items[r]));
            // Removing an item a second time returns false and does not throw.
            Assert.False(list.Remove(items[r]));
        }
    }

    [Fact]
    public void An_item_is_held_once_and_a_removed_one_comes_back_at_the_end()
    {
        var (list, items) = Filled(3);

        // The refused second Add must not move the item; only the removal and the new Add put it
        // last.
        Assert.False(list.Add(items[1]));
        Assert.True(list.Remove(items[1]));
        Assert.True(list.Add(items[1]));

        Assert.Equal(new[] { 0, 2, 1 }, Ids(list));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[3]);
    }

    [Fact]
    public void Changing_the_list_during_a_walk_fails_like_a_list_does()
    {
        var (list, items) = Filled(5);

        // The change happens inside the loop body, and the exception is expected from the walk
        // going on afterwards. Both a removal further ahead and an addition must be noticed.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var item in list) if (item.Id == 1) list.Remove(items[3]);
        });
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var item in list) if (item.Id == 0) list.Add(new Item(9));
        });
    }

    [Fact]
    public void Looking_up_a_place_during_a_walk_neither_skips_nor_repeats_an_item()
    {
        var (list, items) = Filled(60);
        // Removes the 20 even ids from 0 to 38, leaving the odd ids up to 39 followed by 40 to 59.
        for (var i = 0; i < 40; i += 2) list.Remove(items[i]); // holes wait for compaction

        var walked = new List<int>();
        foreach (var item in list)
        {
            walked.Add(item.Id);
            // Twelve odd ids, 1 to 23, stand before 25, hence index 12. The lookup may move items
            // within the list, yet it must not count as a change that ends the walk.
            if (item.Id == 25) Assert.Equal(12, list.IndexOf(item)); // compacts under the walk
        }

        Assert.Equal(Enumerable.Range(0, 60).Where(i => i >= 40 || i % 2 == 1), walked);
    }
}
