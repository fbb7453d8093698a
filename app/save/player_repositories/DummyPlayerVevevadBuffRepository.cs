/*
 * Serves the id of the drink buff in effect from the injected DummyDataContainer.
 */
using App.Systems.DummyData;
using App.Systems.SaveData;

namespace App.Players.Repositories.Vevevads;

/// <summary>Answers from the development data container.</summary>
public sealed class DummyPlayerVevevadBuffRepository : IPlayerVevevadBuffRepository
{
    private readonly DummyDataContainer _dummyData;

    public DummyPlayerVevevadBuffRepository(DummyDataContainer dummyData)
    {
        ArgumentNullException.ThrowIfNull(dummyData);
        _dummyData = dummyData;
    }

    /// <summary>
    /// The lambda moves the property read into CompletedTask.From, which lets a failure travel in
    /// the returned task.
    /// </summary>
    public Task<int> FetchCurrentApllyingVevevadId() => CompletedTask.From(() => _dummyData.PlayerCurrentApplyingVevevadBuffId);
}
