using R3;

namespace App.EndlessDungeon.Standbys;

/// <summary>The action points of one standby: none before the run's first battle, two before every other.</summary>
public sealed class EndlessDungeonActionPointManager : IDisposable
{
    public const int MaxPoint = 2;

    private readonly ReactiveProperty<int> _actionPoint = new(0);

    /// <summary>The points left; a new subscriber gets them at once.</summary>
    public ReadOnlyReactiveProperty<int> ActionPoint => _actionPoint;

    public bool IsRemainActionPoint => _actionPoint.Value > 0;

    public void ResetPoint(bool isFirstBattle) => _actionPoint.Value = isFirstBattle ? 0 : MaxPoint;

    /// <summary>
    /// Spends points. The shops ask first whether their price can be paid; should a spend ever ask for more than is
    /// left, the points stop at 0 rather than take a negative share into the score.
    /// </summary>
    public void DecreaseActionPoint(int decreasePoint)
    {
        var left = _actionPoint.Value - decreasePoint;
        if (left < 0)
        {
            EndlessLog.Error($"{decreasePoint} action point(s) spent with {_actionPoint.Value} left; the points stay at 0.");
            left = 0;
        }

        _actionPoint.Value = left;
    }

    public void Dispose() => _actionPoint.Dispose();
}
