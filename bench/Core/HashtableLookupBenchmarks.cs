/*
 * Times successful string lookups in StringKeyThreadSafeHashtable and in ConcurrentDictionary.
 * Setup fills both from one key array. Each benchmark then cycles through that array and returns
 * the sum of the values it found, which gives the lookups a result that is used.
 */
using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using Tolvane.Brontal;

namespace Bench.Core;

/// <summary>String-key hits on a filled table against ConcurrentDictionary over the same keys; each operation is one lookup.</summary>
[MemoryDiagnoser]
public class HashtableLookupBenchmarks
{
    /// <summary>
    /// Serves as both the loop bound and OperationsPerInvoke; the two must stay equal for the
    /// reported time to be that of one lookup.
    /// </summary>
    private const int Lookups = 1024;

    private string[] _stringKeys = null!;
    private StringKeyThreadSafeHashtable<int> _stringTable = null!;
    private ConcurrentDictionary<string, int> _stringDictionary = null!;

    [Params(16, 1024)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _stringKeys = Enumerable.Range(0, Count).Select(i => $"_Property{i}").ToArray();
        _stringTable = new StringKeyThreadSafeHashtable<int>();
        _stringDictionary = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < Count; i++)
        {
            _stringTable.TryAdd(_stringKeys[i], i);
            _stringDictionary.TryAdd(_stringKeys[i], i);
        }
    }

    [Benchmark(OperationsPerInvoke = Lookups)]
    [BenchmarkCategory("string")]
    public int String_hashtable()
    {
        var sum = 0;
        for (var i = 0; i < Lookups; i++)
        {
            // With 16 keys the index wraps and reads each key 64 times per call; with 1,024 it
            // reads each key once.
            _stringTable.TryGetValue(_stringKeys[i % _stringKeys.Length], out var v);
            sum += v;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Lookups)]
    [BenchmarkCategory("string")]
    public int String_concurrent_dictionary()
    {
        var sum = 0;
        for (var i = 0; i < Lookups; i++)
        {
            _stringDictionary.TryGetValue(_stringKeys[i % _stringKeys.Length], out var v);
            sum += v;
        }

        return sum;
    }
}
