using App.Items.Repositories;
using App.Players;
using App.Utilities;
using R3;

namespace App.Quests;

/// <summary>
/// What a running quest does to the player: her state, her death and its undoing, the resurrection power, the avatar,
/// and the item inventory it keeps at dungeon entry. One seam, so the quest drivers run against the game's player core
/// and against a recording player in tests.
/// </summary>
public interface IQuestPlayer
{
    /// <summary>Fires once at her death; each restart makes a new one, so read it again after <see cref="RequestRestart"/>.</summary>
    Observable<TinyUnit> OnDieAsync { get; }

    void ChangeStateTo(PlayerState state);

    /// <summary>Undoes death: full again, the drink gone, her parts started over, a new death stream.</summary>
    void RequestRestart();

    /// <summary>Spends one resurrection of the first provider that has one; false when none has.</summary>
    bool TryConsumeResurrectionPower();

    /// <summary>Lets the current mover, if any, move her again.</summary>
    void AllowMovePosition();

    void PlayResurrectionSound();

    void HideAvatar();

    void ShowAvatar();

    /// <summary>A copy of the active item store's lines.</summary>
    IReadOnlyList<ItemRepositoryColumn> CloneItemColumns();

    /// <summary>Replaces the active item store's lines.</summary>
    void OverwriteItemColumns(IReadOnlyList<ItemRepositoryColumn> columns);
}
