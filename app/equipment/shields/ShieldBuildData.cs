using App.Attackers;
using App.Damages;

namespace App.Players.Equipments.Shields;

/// <summary>
/// Whose shield it is: the attacker a parried magic is credited to, and the hit volume that takes what the shield
/// lets through.
/// </summary>
public readonly record struct ShieldOwnerInfo(IAttacker Attacker, IDamageablePoint FailBackDamageApplyTo);

/// <summary>What every shield of one owner is built with: the owner and the damage processors, in order.</summary>
public readonly record struct ShieldBuildData(ShieldOwnerInfo OwnerInfo, IShieldDamageProcessor[] DamageProcessors);
