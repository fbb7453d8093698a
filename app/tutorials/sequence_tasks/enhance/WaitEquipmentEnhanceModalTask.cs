using App.Players.Equipments;
using App.Sequences.Tutorials.Tasks.EnhanceTutorials.Modals;
using App.UI.Modals;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Sequences.Tutorials.Tasks.EnhanceTutorials;

/// <summary>
/// Explains enhancing in the pause menu's layer with pausing forbidden, so the menu button can turn a page; it unlocks
/// enhancing for good and, once every page is read, raises the gauntlet one level while it has levels to go.
/// </summary>
public sealed class WaitEquipmentEnhanceModalTask : BaseSequenceTutorialTask
{
    /// <summary>The explanation's view, copied into the session.</summary>
    public GameObjectTemplate? ModalView { get; set; }

    /// <summary>Where the explanation stands; in front of the player when none.</summary>
    public Transform? ModalParent { get; set; }

    /// <summary>The pages' texts, when the view is made from them.</summary>
    public string TextsAddress { get; set; } = "";

    /// <summary>Each page's text key and the input that turns it, when the view is made from texts.</summary>
    public TutorialEnhancePage[] Pages { get; set; } = [];

    public override ValueTask GetTask(CancellationToken ct) => InvokeEnhanceTutorialTask(ct);

    public async ValueTask InvokeEnhanceTutorialTask(CancellationToken ct)
    {
        var pause = Require(PauseController, "pause controller");
        var player = Require(PlayerCore, "player");
        var input = Require(GameInputEventProvider, "sequence inputs");
        var menu = Require(MenuGameInputEventProvider, "menu input");
        pause.ExitPause();
        pause.ToggleAllowPause(false);

        // Pausing comes back however the task ends: a layer that refuses the session must not leave the menu dead.
        try
        {
            using var session = player.Modal.PauseViewController.BeginSession(ModalParent, skipInteract: false)
                .AddUI<TutorialEnhanceModalView>(ModalView ?? throw new InvalidOperationException($"The enhance tutorial '{GameObject.Name}' has no view."), out var handle)
                .Build();
            handle.Show();
            var equipment = player.EquipmentSystem;
            equipment.UpdateCanEnhancementStatus(true);
            var view = handle.ModalView;
            view.Initialize(input.AcceptInput, menu.MenuInput);
            var (cancelled, _) = await view.OnFinishPage.FirstAsync(ct).SuppressCancellationThrow();
            if (cancelled)
            {
                return;
            }

            if (equipment.LevelManager is PlayerEquipmentLevelManager levels)
            {
                LevelUpGauntletOnce(levels);
            }
        }
        finally
        {
            pause.ToggleAllowPause(true);
        }
    }

    /// <summary>One level up unless the gauntlet is at the top already, as a replay finds it: there is no level above to pay for.</summary>
    public static void LevelUpGauntletOnce(PlayerEquipmentLevelManager levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.CanLevelUpGauntlet())
        {
            levels.LevelUpGauntlet();
        }
    }

    protected override void Awake()
    {
        if (ModalView is null && Pages.Length > 0)
        {
            ModalView = TutorialEnhanceModalLayout.Template(Engine.Assets, TextsAddress, Pages);
        }
    }

    protected override void OnDestroy() => PauseController?.ToggleAllowPause(true);
}
