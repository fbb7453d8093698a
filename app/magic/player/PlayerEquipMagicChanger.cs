using App.Players;
using App.Players.Avatars;
using App.Systems.Inputs;
using R3;

namespace App.Magics.Players;

/// <summary>Switches the selected skill magic in battle on the magic-select input, never while reloading.</summary>
public sealed class PlayerEquipMagicChanger : IPlayerDeadEventReceivable, IPlayerRestartRequestable, IDisposable
{
    private readonly PlayerMagicReloader _magicReloader;
    private readonly IPlayerAvatarManager _avatarManager;
    private readonly PlayerMagicEmittersManager _magicEmittersManager;
    private readonly DungeonGameInputEventProvider _dungeonGameInputEventProvider;
    private readonly CompositeDisposable _restartableDisposables = new();

    public PlayerEquipMagicChanger(PlayerMagicReloader magicReloader, IPlayerAvatarManager avatarManager,
        PlayerMagicEmittersManager magicEmittersManager, DungeonGameInputEventProvider dungeonGameInputEventProvider)
    {
        ArgumentNullException.ThrowIfNull(magicReloader);
        ArgumentNullException.ThrowIfNull(avatarManager);
        ArgumentNullException.ThrowIfNull(magicEmittersManager);
        ArgumentNullException.ThrowIfNull(dungeonGameInputEventProvider);
        _magicReloader = magicReloader;
        _avatarManager = avatarManager;
        _magicEmittersManager = magicEmittersManager;
        _dungeonGameInputEventProvider = dungeonGameInputEventProvider;
    }

    public void Activate()
    {
        _restartableDisposables.Clear();
        _dungeonGameInputEventProvider.ShowMagicSelectInput.Where(static pressed => pressed)
            .Where(this, static (_, changer) => !changer._magicReloader.IsReloading.CurrentValue)
            .Subscribe(this, static (_, changer) => changer.ChangeMagicToNext())
            .AddTo(_restartableDisposables);
    }

    public void DeActivate() => _restartableDisposables.Clear();

    public void OnDiePlayer() => _restartableDisposables.Clear();

    public void RequestRestart()
    {
        _restartableDisposables.Clear();
        Activate();
    }

    /// <summary>The next skill magic, wrapping after the last of the loadout the emitters were built from.</summary>
    public void ChangeMagicToNext()
    {
        if (!HasSkillMagics() || _magicEmittersManager.SkillMagicEmitters is null)
        {
            return;
        }

        _magicEmittersManager.DeActivateSkillEmitter(_magicEmittersManager.SelectingSkillMagicIndex.CurrentValue);
        var next = _magicEmittersManager.UpdateSelectingIndexToNext();
        _magicEmittersManager.ActivateSkillEmitter(next);
        PlayChangeMagicSound();
    }

    /// <summary>The tutorials' choice of skill; an index outside the active loadout does nothing.</summary>
    public void ForceChangeSkillMagicTo(int changeToIndex)
    {
        // The active loadout: in the Endless Dungeon the player's own may hold fewer skill magics than the run's.
        if (changeToIndex < 0 || changeToIndex >= _magicEmittersManager.ActiveMagicEquipManager.EquippedSkillMagics.Count)
        {
            return;
        }

        _magicEmittersManager.DeActivateSkillEmitter(_magicEmittersManager.SelectingSkillMagicIndex.CurrentValue);
        _magicEmittersManager.UpdateSelectingIndexTo(changeToIndex);
        _magicEmittersManager.ActivateSkillEmitter(changeToIndex);
        PlayChangeMagicSound();
    }

    public void Dispose() => _restartableDisposables.Dispose();

    // The skill ring follows the emitters, which are built from the active loadout (the Endless Dungeon's run one included).
    private bool HasSkillMagics() => _magicEmittersManager.ActiveMagicEquipManager.EquippedSkillMagics.Count > 0;

    private void PlayChangeMagicSound() => _avatarManager.Components.AvatarSoundManager?.GauntletSoundManager?.PlayChangeMagicSound();
}
