/*
 * Serves the skin setting held by the development data container, reading it again on each Fetch.
 */
using App.Systems.DummyData;

namespace App.NorivaSkins.Repositories;

/// <summary>The skin setting authored in the development data.</summary>
public sealed class DummyNorivaSkinSettingRepository : INorivaSkinSettingRepository
{
    private readonly DummyDataContainer _dummyData;

    public DummyNorivaSkinSettingRepository(DummyDataContainer dummyData)
    {
        ArgumentNullException.ThrowIfNull(dummyData);
        _dummyData = dummyData;
    }

    /// <summary>
    /// The task is already complete when returned, so awaiting it does not suspend the caller.
    /// </summary>
    public ValueTask<NorivaSkinSettingInfo> Fetch() => ValueTask.FromResult(_dummyData.NorivaSkinSettingInfo);
}
