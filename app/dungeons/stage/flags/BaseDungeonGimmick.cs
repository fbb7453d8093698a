using App.Dungeons;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Dungeons.StageParts.Flags;

/// <summary>
/// The base of the stage components that stay inert until their area is ready: <see cref="OnInitialized"/> runs once,
/// when the area manager first reports initialised (at once when it already is), and never if the component goes first.
/// </summary>
public abstract class BaseDungeonGimmick : Behaviour
{
    public BaseDungeonAreaManager? AreaManager { get; set; }

    /// <summary>True once <see cref="OnInitialized"/> has run.</summary>
    public bool IsGimmickInitialized { get; private set; }

    protected abstract void OnInitialized();

    protected override void Awake() => WaitForArea(DestroyCancellationToken).Forget();

    private async ValueTask WaitForArea(CancellationToken ct)
    {
        var area = AreaManager ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' has no area manager.");
        // An area destroyed without becoming ready ends the wait with false.
        var (canceled, ready) = await area.IsInitialized.Where(static v => v).FirstOrDefaultAsync(false, ct).SuppressCancellationThrow();
        if (canceled || !ready || IsDestroyed)
        {
            return;
        }

        IsGimmickInitialized = true;
        OnInitialized();
    }
}
