/*
 * Checks the names GenerateWith builds from a prefix, the local time to the second and a counter.
 * Prefixes share the counter, which restarts when the time stamp changes. SettableClock supplies
 * the time, and the tests use different dates because the counter's state carries over from one
 * test to the next.
 */
using App.Utilities;

namespace App.Tests.Core;

// The counter is process-wide by design; every case that touches it lives in this one class, so they never run in parallel.
[Collection(TimeStampCounter.Name)]
public sealed class UniqueTimeStampStringGeneratorTests
{
    private readonly SettableClock _clock = new();

    [Fact]
    public void Names_in_one_second_count_up_across_prefixes_and_a_new_second_starts_again()
    {
        _clock.Set(2024, 3, 5, 14, 7, 9);
        Assert.Equal("Photo_2024_03_05_14_07_09_No-0", Generate("Photo"));
        Assert.Equal("Photo_2024_03_05_14_07_09_No-1", Generate("Photo"));
        Assert.Equal("Other_2024_03_05_14_07_09_No-2", Generate("Other"));

        _clock.Set(2024, 3, 5, 14, 7, 10);
        Assert.Equal("Photo_2024_03_05_14_07_10_No-0", Generate("Photo"));
    }

    [Fact]
    public void The_counter_restarts_whenever_the_stamp_differs_from_the_last_one_also_backwards()
    {
        _clock.Set(2030, 1, 1, 10, 0, 1);
        Generate("A");
        _clock.Set(2030, 1, 1, 10, 0, 0);
        Assert.EndsWith("_No-0", Generate("A"));
        _clock.Set(2030, 1, 1, 10, 0, 1);
        // This stamp was used two calls ago and still starts at 0: only the latest stamp is
        // compared.
        Assert.EndsWith("_No-0", Generate("A"));
    }

    [Fact]
    public void Callers_on_many_threads_never_take_the_same_counter_in_one_second()
    {
        _clock.Set(2031, 6, 7, 8, 9, 10);
        var names = new System.Collections.Concurrent.ConcurrentBag<string>();

        Parallel.For(0, 500, _ => names.Add(Generate("P")));

        // 500 distinct names together with No-499 mean the counters 0 to 499 were each taken once.
        Assert.Equal(500, names.Distinct().Count());
        Assert.Contains("P_2031_06_07_08_09_10_No-499", names);
    }

    [Fact]
    public void The_stamp_is_local_time()
    {
        var clock = new SettableClock(TimeZoneInfo.CreateCustomTimeZone("Plus9", TimeSpan.FromHours(9), "Plus9", "Plus9"));
        // 20:00 UTC plus nine hours is 05:00 on the next day, so the date and the year must change
        // too.
        clock.Now = new DateTimeOffset(2024, 12, 31, 20, 0, 0, TimeSpan.Zero);

        Assert.StartsWith("X_2025_01_01_05_00_00_No-", UniqueTimeStampStringGenerator.GenerateWith("X", clock));
    }

    private string Generate(string prefix) => UniqueTimeStampStringGenerator.GenerateWith(prefix, _clock);

    private sealed class SettableClock(TimeZoneInfo? zone = null) : TimeProvider
    {
        public DateTimeOffset Now { get; set; }

        /// <summary>
        /// TimeProvider derives local time from this zone and GetUtcNow. The UTC default makes the
        /// values given to Set appear unchanged in the names, whatever the machine's zone.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => zone ?? TimeZoneInfo.Utc;

        public void Set(int year, int month, int day, int hour, int minute, int second)
            => Now = new DateTimeOffset(year, month, day, hour, minute, second, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }
}

/// <summary>Every test class whose names go through the process-wide counter: they run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class TimeStampCounter
{
    /// <summary>
    /// A constant because attribute arguments must be one; the definition and the test class have
    /// to use the same string.
    /// </summary>
    public const string Name = "time stamp counter";
}
