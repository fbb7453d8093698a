/*
 * Checks ThreadSafeHashtable and its int, string and Type keyed variants: bucket counts and
 * growth, factories, chains, null keys, and lookups on several threads while one thread adds. The
 * expected bucket counts follow from a load factor of 0.75 and a minimum of 8 buckets. Two nested
 * subclasses override the hash and the comparison to force collisions: OneChainTable puts its keys
 * in one chain and logs the comparisons, CollidingTable keeps chains long in the threaded test.
 */
using System.Collections.Concurrent;
using App.Utilities;
using Tolvane.Brontal;

namespace App.Tests.Core;

public sealed class ThreadSafeHashtableTests
{
    /// <summary>
    /// The expected value is the smallest power of two, from 8 up, that is not below size / 0.75.
    /// Size 6 needs exactly 8, size 7 needs 9.3 and so gets 16, size 49 needs 65.3 and so gets 128.
    /// Zero, a negative size and int.MaxValue come out at the minimum.
    /// </summary>
    [Theory]
    [InlineData(4, 8)]
    [InlineData(6, 8)]
    [InlineData(7, 16)]
    [InlineData(12, 16)]
    [InlineData(13, 32)]
    [InlineData(24, 32)]
    [InlineData(25, 64)]
    [InlineData(49, 128)]
    [InlineData(0, 8)]
    [InlineData(-5, 8)]
    [InlineData(int.MaxValue, 8)]
    public void Capacities_are_powers_of_two_of_at_least_eight_for_the_load_factor(int size, int expected)
        => Assert.Equal(expected, ThreadSafeHashtable<int, int>.CalculateCapacity(size, 0.75f));

    [Fact]
    public void The_table_grows_at_the_seventh_thirteenth_and_twenty_fifth_entry()
    {
        var table = new IntKeyThreadSafeHashtable<int>();
        var sizes = new List<(int Entries, int Buckets)>();
        for (var i = 1; i <= 25; i++)
        {
            Assert.True(table.TryAdd(i, i * 10));
            sizes.Add((i, table.BucketCount));
        }

        // The list counts from zero, so sizes[5] is the state after the sixth entry. Eight buckets
        // carry 6 entries, 16 carry 12 and 32 carry 24; the entry after each limit doubles the
        // array.
        Assert.Equal(8, sizes[5].Buckets);
        Assert.Equal(16, sizes[6].Buckets);
        Assert.Equal(16, sizes[11].Buckets);
        Assert.Equal(32, sizes[12].Buckets);
        Assert.Equal(64, sizes[24].Buckets);
        // By now the entries have been moved through three growths, so reading them all back shows
        // that none was lost.
        for (var i = 1; i <= 25; i++)
        {
            Assert.True(table.TryGetValue(i, out var value));
            Assert.Equal(i * 10, value);
        }
    }

    [Fact]
    public void Adding_a_present_key_changes_nothing_and_calls_no_factory_yet_may_grow_the_table()
    {
        var table = new IntKeyThreadSafeHashtable<string>();
        for (var i = 0; i < 6; i++)
        {
            table.TryAdd(i, $"v{i}");
        }

        // Six entries are the limit for 8 buckets. Room for a seventh is made before the key is
        // found to be present, hence 16 buckets with still six entries.
        var calls = 0;
        Assert.False(table.TryAdd(3, _ => { calls++; return "new"; }));
        Assert.False(table.TryAdd(3, "new"));

        Assert.Equal(0, calls);
        Assert.Equal(16, table.BucketCount);
        for (var i = 0; i < 6; i++)
        {
            Assert.True(table.TryGetValue(i, out var value));
            Assert.Equal($"v{i}", value);
        }

        Assert.False(table.TryGetValue(6, out var missing));
        Assert.Null(missing);
    }

    // 1,024 keys fill 2,048 buckets; a hash that kept only the low bits would put a whole pattern in a few chains.
    [Theory]
    [InlineData(1)]
    [InlineData(1024)]
    [InlineData(65536)]
    [InlineData(1 << 20)]
    [InlineData(-4096)]
    public void Int_keys_in_regular_steps_spread_over_the_buckets(int step)
    {
        var table = new IntKeyThreadSafeHashtable<int>();
        for (var i = 0; i < 1024; i++)
        {
            // The largest product is 1023 * 1,048,576 = 1,072,693,248, which still fits an int.
            // The keys are therefore distinct and each TryAdd has to succeed.
            Assert.True(table.TryAdd(unchecked(i * step), i));
        }

        // On average a bucket holds half an entry. With step 65536 and a hash of the low bits
        // alone, all 1,024 keys would share bucket 0.
        Assert.InRange(table.LongestChain(), 1, 8);
        for (var i = 0; i < 1024; i++)
        {
            Assert.True(table.TryGetValue(unchecked(i * step), out var value));
            Assert.Equal(i, value);
        }
    }

    [Fact]
    public void Get_or_add_calls_the_factory_once_for_an_absent_key_only()
    {
        var table = new StringKeyThreadSafeHashtable<int>();
        var calls = new List<string?>();

        Assert.Equal(5, table.GetOrAdd("five", k => { calls.Add(k); return 5; }));
        // A second run of the factory would show twice: as 99 in the result and as another "five"
        // in calls.
        Assert.Equal(5, table.GetOrAdd("five", k => { calls.Add(k); return 99; }));

        Assert.Equal(["five"], calls);
    }

    [Fact]
    public void A_failing_factory_adds_nothing_and_keeps_the_old_array_when_it_would_have_grown_it()
    {
        var table = new IntKeyThreadSafeHashtable<int>();
        for (var i = 0; i < 6; i++)
        {
            table.TryAdd(i, i);
        }

        // This seventh entry would need 16 buckets. The count staying at 8 shows that the larger
        // array only takes over once the factory has delivered a value.
        Assert.Throws<FormatException>(() => table.TryAdd(6, _ => throw new FormatException()));

        Assert.Equal(8, table.BucketCount);
        Assert.False(table.TryGetValue(6, out _));
        // The same key can be added after the failure, so no half-made entry stayed behind, and
        // this time the table does grow.
        Assert.True(table.TryAdd(6, 60));
        Assert.Equal(16, table.BucketCount);
        Assert.True(table.TryAdd(7, 70));
        Assert.True(table.TryGetValue(6, out var six));
        Assert.Equal(60, six);
    }

    [Fact]
    public void Keys_sharing_a_chain_are_all_found_and_a_later_key_sits_behind_the_earlier_ones()
    {
        var table = new OneChainTable();
        table.TryAdd("a", 1);
        table.TryAdd("b", 2);
        table.TryAdd("c", 3);
        // Adding compares keys as well; clearing leaves only the comparisons of the lookup below.
        table.Compared.Clear();

        Assert.True(table.TryGetValue("c", out var c));
        Assert.Equal(3, c);
        // Each pair is the stored key, then the key looked for. The walk meets a and b before c,
        // so new entries go to the end of the chain; three entries cause no growth that could
        // reorder it.
        Assert.Equal([("a", "c"), ("b", "c"), ("c", "c")], table.Compared);
        Assert.True(table.TryGetValue("a", out var a));
        Assert.Equal(1, a);
    }

    [Fact]
    public void String_keys_are_ordinal_and_case_sensitive_and_null_is_a_key_of_its_own()
    {
        var table = new StringKeyThreadSafeHashtable<string>();
        table.TryAdd("Key", "upper");
        table.TryAdd(null, "null");

        Assert.True(table.TryAdd("key", "lower"));
        Assert.True(table.TryAdd(string.Empty, "empty"));
        Assert.True(table.TryGetValue(null, out var byNull));
        Assert.Equal("null", byNull);
        Assert.True(table.TryGetValue(string.Empty, out var byEmpty));
        Assert.Equal("empty", byEmpty);
        Assert.True(table.TryGetValue("Key", out var upper));
        Assert.Equal("upper", upper);
    }

    [Fact]
    public void Type_keys_compare_types_and_take_a_null_key()
    {
        var table = new TypeKeyThreadSafeHashtable<string>();
        table.TryAdd(typeof(string), "string");
        table.TryAdd(null, "none");

        Assert.False(table.TryAdd(typeof(string), "again"));
        // Keys match by exact type: string derives from object, yet object is not found.
        Assert.False(table.TryGetValue(typeof(object), out _));
        Assert.True(table.TryGetValue(null, out var none));
        Assert.Equal("none", none);
    }

    [Fact]
    public void Readers_on_other_threads_never_miss_a_published_entry_or_see_a_torn_value_while_one_writer_adds()
    {
        const int Count = 40_000;
        var table = new CollidingTable();
        // -1 means that nothing can be looked up yet; readers spin until the first key is out.
        var published = -1;
        var done = 0;
        var failures = new ConcurrentQueue<string>();
        var lookups = new long[4];

        // A loaded machine may not run a reader at all before the writer is done: halfway, the writer waits until every
        // reader has looked, so that each one reads while the table grows.
        using var everyReaderLooked = new CountdownEvent(lookups.Length);

        var readers = Enumerable.Range(0, lookups.Length).Select(r => new Thread(() =>
        {
            var random = new Random(r);
            while (Volatile.Read(ref done) == 0)
            {
                // Read before the lookups: the writer raises published only after TryAdd has
                // returned, so each key from 0 to last must be found from here on.
                var last = Volatile.Read(ref published);
                if (last < 0)
                {
                    continue;
                }

                // The newest entry and a random older one.
                foreach (var key in new[] { last, random.Next(last + 1) })
                {
                    if (!table.TryGetValue(key, out var value))
                    {
                        failures.Enqueue($"missing {key}");
                    }
                    else if (value.Key != key || value.Check != Record.CheckOf(key))
                    {
                        failures.Enqueue($"torn {key}: {value}");
                    }

                    lookups[r]++;
                }

                // One pass makes two lookups, so the count equals 2 exactly once per reader. A
                // second Signal from the same reader would stand in for one that has not looked
                // yet.
                if (lookups[r] == 2)
                {
                    everyReaderLooked.Signal();
                }
            }
        })).ToList();

        readers.ForEach(t => t.Start());
        var readersRan = true;
        for (var i = 0; i < Count; i++)
        {
            table.TryAdd(i, new Record(i, Record.CheckOf(i), i * 3L));
            Volatile.Write(ref published, i);
            // Growth is still to come after this point: 32,768 buckets carry 24,576 entries, so
            // the table doubles to 65,536 while the readers are known to be running.
            if (i == Count / 2)
            {
                readersRan = everyReaderLooked.Wait(TimeSpan.FromMinutes(1));
            }
        }

        // Readers are stopped and joined before any assert; a failure thrown earlier would leave
        // them spinning. The joins also make lookups readable here without further locking.
        Volatile.Write(ref done, 1);
        readers.ForEach(t => t.Join());
        Assert.True(readersRan, "A reader never ran while the writer added.");

        Assert.Empty(failures);
        Assert.All(lookups, n => Assert.True(n > 0));
        Assert.Equal(65536, table.BucketCount);
    }

    private readonly record struct Record(int Key, long Check, long Extra)
    {
        public static long CheckOf(int key) => (key * 7919L) ^ 0x5DEECE66DL;
    }

    // Few distinct hashes in the low bits, so chains are long and growth moves many entries.
    private sealed class CollidingTable : ThreadSafeHashtable<int, Record>
    {
        protected override bool KeyEquals(int key1, int key2) => key1 == key2;

        /// <summary>
        /// Clears the lowest three bits, so keys 8 to 15 all hash to 8. Groups of eight share a
        /// hash at any table size and growing cannot separate them.
        /// </summary>
        protected override int KeyGetHashCode(int key) => key & ~0x7;
    }

    private sealed class OneChainTable : ThreadSafeHashtable<string, int>
    {
        public List<(string Stored, string Looked)> Compared { get; } = new();

        protected override bool KeyEquals(string key1, string key2)
        {
            Compared.Add((key1, key2));
            return key1 == key2;
        }

        /// <summary>
        /// Any constant would do: equal hashes keep the keys in one chain whatever the bucket
        /// count.
        /// </summary>
        protected override int KeyGetHashCode(string key) => 16;
    }
}
