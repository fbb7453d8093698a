/*
 * Compares int lookups that hit across three tables holding the same pairs. Setup runs for each
 * combination of Count and Step and rebuilds the keys and the tables together. Each benchmark then
 * cycles through the keys and returns the sum of the values.
 */
using System.Collections.Concurrent;
using App.Utilities;
using BenchmarkDotNet.Attributes;

namespace Bench.Core;

/// <summary>
/// Int-key hits on a filled table against Dictionary (the baseline) and ConcurrentDictionary over the same keys; each
/// operation is one lookup. Keys go in steps of 7,919 (spread) or of 1,024 (regular: equal in every low bit).
/// </summary>
[MemoryDiagnoser]
public class IntKeyLookupBenchmarks
{
    private const int Lookups = 1024;

    private int[] _keys = null!;
    private IntKeyThreadSafeHashtable<int> _table = null!;
    private Dictionary<int, int> _dictionary = null!;
    private ConcurrentDictionary<int, int> _concurrentDictionary = null!;

    [Params(16, 1024)]
    public int Count { get; set; }

    [Params(7919, 1024)]
    public int Step { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // A step of 1,024 gives 0, 1024, 2048 and so on, whose low ten bits are all zero; the
        // largest key, 1023 * 7919 = 8,101,137, is well within int.
        _keys = Enumerable.Range(0, Count).Select(i => i * Step).ToArray();
        _table = new IntKeyThreadSafeHashtable<int>();
        _dictionary = new Dictionary<int, int>();
        _concurrentDictionary = new ConcurrentDictionary<int, int>();
        for (var i = 0; i < Count; i++)
        {
            _table.TryAdd(_keys[i], i);
            // Add throws on a duplicate key where TryAdd returns false; the nonzero Step keeps the
            // keys distinct.
            _dictionary.Add(_keys[i], i);
            _concurrentDictionary.TryAdd(_keys[i], i);
        }
    }

    [Benchmark(OperationsPerInvoke = Lookups)]
    public int Hashtable()
    {
        var sum = 0;
        for (var i = 0; i < Lookups; i++)
        {
            _table.TryGetValue(_keys[i % _keys.Length], out var v);
            // The sum is 523,776 for 1,024 keys and 64 * 120 = 7,680 for 16, so it stays within
            // int.
            sum += v;
        }

        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Lookups)]
    public int Dictionary()
    {
        var sum = 0;
        for (var i = 0; i < Lookups; i++)
        {
            _dictionary.TryGetValue(_keys[i % _keys.Length], out var v);
            sum += v;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Lookups)]
    public int Concurrent_dictionary()
    {
        var sum = 0;
        for (var i = 0; i < Lookups; i++)
        {
            _concurrentDictionary.TryGetValue(_keys[i % _keys.Length], out var v);
            sum += v;
        }

        return sum;
    }
}
