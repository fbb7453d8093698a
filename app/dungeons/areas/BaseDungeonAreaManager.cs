using Platform.Engine;
using R3;

namespace App.Dungeons;

/// <summary>The base of an area scene's manager: the flag that the area is ready, which stage parts and enemies wait for.</summary>
public abstract class BaseDungeonAreaManager : Behaviour
{
    private readonly ReactiveProperty<bool> _isInitialized = new(false);

    /// <summary>True once the player stands in the area; a new subscriber gets the current value at once.</summary>
    public ReadOnlyReactiveProperty<bool> IsInitialized => _isInitialized;

    protected void SetInitialized() => _isInitialized.Value = true;

    protected override void OnDestroy() => _isInitialized.Dispose();
}
