/*
 * Turns the attacks of the player's attacker into ultimate points sent to the event hub. The
 * attacker is made once and kept; just the subscription to its attacks comes and goes with
 * Activate and DeActivate.
 */
using App.Attackers;
using App.Players.Avatars;
using App.UltimateAbilities;
using R3;

namespace App.Players.BattleSystems;

/// <summary>The player's attacker identity, and the ultimate point each of the player's own hits (but an ultimate's) earns.</summary>
public sealed class PlayerAttackerManager : IDisposable
{
    public const int PlayerLayerNumber = 14;
    public const int PlayerEquipmentLayerNumber = 18;
    public const float OnAttackIncreaseUltimateAbilityPoint = 1f;

    private readonly PlayerUltimateAbilityPointIncreaseEventHub _ultimateAbilityPointIncreaseEventHub;
    private readonly CompositeDisposable _disposables = new();

    public PlayerAttackerManager(IPlayerAvatarManager avatarManager, PlayerUltimateAbilityPointIncreaseEventHub ultimateAbilityPointIncreaseEventHub)
    {
        ArgumentNullException.ThrowIfNull(avatarManager);
        ArgumentNullException.ThrowIfNull(ultimateAbilityPointIncreaseEventHub);
        _ultimateAbilityPointIncreaseEventHub = ultimateAbilityPointIncreaseEventHub;
        // The reflect target is read from the avatar once, here; an avatar without damageable
        // points gives null.
        CastedAttacker = new PlayerAttacker(PlayerLayerNumber, PlayerEquipmentLayerNumber, avatarManager.Components.DamageablePointsManager?.ReflectDamageHomingTo);
    }

    public IAttacker CastedAttacker { get; }

    public void Activate()
    {
        // Drops an earlier subscription first; otherwise a second Activate would make one hit send
        // its 1 point twice. When OnAttack is null, nothing is subscribed.
        _disposables.Clear();
        CastedAttacker.OnAttack?.Where(static type => type != AttackType.UltimateAbility)
            .Subscribe(this, static (_, manager) => manager._ultimateAbilityPointIncreaseEventHub.Send(OnAttackIncreaseUltimateAbilityPoint))
            .AddTo(_disposables);
    }

    public void DeActivate() => _disposables.Clear();

    public void Dispose() => _disposables.Dispose();
}
