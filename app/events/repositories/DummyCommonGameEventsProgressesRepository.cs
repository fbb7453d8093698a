/*
 * Serves the side events' progress straight from the injected development data container.
 */
using App.Systems.DummyData;

namespace App.CommonGameEvents;

/// <summary>The side events' progress authored in the development data.</summary>
public sealed class DummyCommonGameEventsProgressesRepository : ICommonGameEventsProgressesRepository
{
    private readonly DummyDataContainer _dummyData;

    public DummyCommonGameEventsProgressesRepository(DummyDataContainer dummyData)
    {
        ArgumentNullException.ThrowIfNull(dummyData);
        _dummyData = dummyData;
    }

    /// <summary>
    /// The container is read at each call, and the task returned is already completed, so awaiting
    /// it never suspends.
    /// </summary>
    public ValueTask<CommonGameEventsProgresses> Fetch() => ValueTask.FromResult(_dummyData.CommonGameEventsProgresses);
}
