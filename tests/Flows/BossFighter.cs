using System.Numerics;
using App.Enemies;
using App.Magics.Entities.TrackingMagics;
using App.Players.Equipments.Shields;
using App.Players.Items.Inventories.Pockets;
using App.UltimateAbilities;
using Platform.Input;
using R3;
using ScriptedPlayer;

namespace Flows;

/// <summary>
/// A player who knows a boss that casts volleys of homing rounds, at the keyboard and mouse: she keeps full charges of
/// the fire ball going into his body, raises the shield while his rounds are in the air and opens a parry just before
/// the first of them meets it, so that it flies back at him; with the shield overheated she blinks aside from them
/// instead. Low, and with none of his rounds close, she drinks her largest potion; with the gauge full she brings the
/// hands together, pulls the four triggers and aims the ultimate's shots at him. What she goes by is what the
/// screen shows: where he is, his rounds in the air, her health, the shield's heat, the gauge and the pocket.
/// </summary>
internal static class BossFighter
{
    // A full charge of the fire ball at gauntlet level 3 is 1.05 s at charge speed 1, less with the gauntlet's bonus.
    private const int FullChargeFrames = 66;

    // His rounds this near, the shield comes up.
    private const float GuardMetres = 9f;

    // No round of his nearer than this, she has the moment a drink takes.
    private const float DrinkSafeMetres = 10f;

    // The share of her full health under which she drinks: a volley of his second half can take some 70 of her 110,
    // so she drinks while one would still leave her standing.
    private const float DrinkBelow = 0.7f;

    public static Result Fight(DesktopPlayer game, EnemyCore boss, int maxSeconds)
    {
        var shields = game.Resolve<PlayerEquippedShieldManager>();
        var ultimate = game.Resolve<PlayerUltimateAbilityManager>();
        var cartridges = game.Player.AvatarManager.Components.CartridgesManagerProvider!.CurrentHandCartridgesManager;
        var dodger = new PractisedFighter.Dodger(game);
        var parrier = new Parrier(game, shields);
        var result = new Result();
        var charge = 0;
        var guarding = false;
        var reloading = 0;
        var parried = 0;
        using var parries = shields.EquippedShieldRef!.OnParry.Subscribe(_ => parried++);
        using var trace = FightTrace.FromEnvironment();

        // A moment to find the mouse; the first click takes the cursor and fires nothing.
        game.Step(30);
        game.Click();
        game.Step(10);
        for (var frame = 0; frame < maxSeconds * 60; frame++)
        {
            if (game.Player.IsDead || boss.IsDisposed)
            {
                break;
            }

            trace?.Write(game, boss, HisRounds(game).Count());
            var target = boss.DamageablePointsManager!.DamageablePoints[0].Transform.Position;
            if (ultimate.UltimateAbilityPoint.CurrentValue >= PlayerUltimateAbilityManager.UltimateAbilityMaxPoint && !ultimate.IsEmitting.CurrentValue)
            {
                game.ReleaseMouse();
                game.Release(Key.Digit1);
                guarding = false;
                charge = 0;
                result = result with { Ultimates = result.Ultimates + Release(game, ultimate, boss) };
                continue;
            }

            var onTarget = game.TurnToward(target, 3f, DesktopFighter.TurnPixelsPerFrame);
            var overheated = shields.EquippedShieldRef?.IsOverheating.CurrentValue ?? true;
            var near = NearestRound(game);
            var guard = near < GuardMetres && !overheated;
            if (guard != guarding)
            {
                if (guard)
                {
                    game.Hold(Key.Digit1);
                    result = result with { Guarded = result.Guarded + 1 };
                }
                else
                {
                    game.Release(Key.Digit1);
                }

                guarding = guard;
            }

            if (guarding)
            {
                parrier.Look();
            }
            else
            {
                dodger.Look();
            }

            if (reloading > 0)
            {
                if (--reloading == 0)
                {
                    game.Release(Key.R);
                }
            }
            else if (cartridges.RemainCartridgeCount.CurrentValue == 0)
            {
                // Both right triggers reload; a charge in hand is let go unfired.
                game.ReleaseMouse();
                charge = 0;
                game.Hold(Key.R);
                reloading = 40;
            }
            else if (charge > 0)
            {
                if (++charge >= FullChargeFrames && onTarget)
                {
                    game.ReleaseMouse();
                    result = result with { Shots = result.Shots + 1 };
                    charge = -12;
                }
            }
            else if (charge < 0)
            {
                charge++;
            }
            else if (game.Health < DrinkBelow * game.Player.ParameterManager.MaxParameter.Health && near > DrinkSafeMetres && !guarding)
            {
                if (DrinkTheLargestPotion(game))
                {
                    result = result with { Drunk = result.Drunk + 1 };
                }
                else
                {
                    game.HoldMouse();
                    charge = 1;
                }
            }
            else
            {
                game.HoldMouse();
                charge = 1;
            }

            game.Step();
        }

        game.ReleaseMouse();
        game.Release(Key.Digit1);
        game.Release(Key.R);
        return result with { Won = !game.Player.IsDead && boss.IsDisposed, Health = game.Health, Dodged = dodger.Count, Parried = parried, ParryTaps = parrier.Taps };
    }

    // The hands together in front and the four triggers; while the ability runs, each click looses one of its shots
    // where she aims. It starts within two seconds or not at all. 1 when it ran.
    private static int Release(DesktopPlayer game, PlayerUltimateAbilityManager ultimate, EnemyCore boss)
    {
        game.Hold(Key.Digit4);
        game.Step(48);
        game.Hold(Key.G);
        game.Step(18);
        game.Release(Key.G);
        var started = false;
        for (var i = 0; i < 60 * 12 && !boss.IsDisposed; i++)
        {
            var emitting = ultimate.IsEmitting.CurrentValue;
            started |= emitting;
            if (started ? !emitting : i >= 120)
            {
                break;
            }

            var onTarget = game.TurnToward(boss.DamageablePointsManager!.DamageablePoints[0].Transform.Position, 3f, DesktopFighter.TurnPixelsPerFrame);
            if (started && onTarget && i % 40 == 0)
            {
                game.Click();
            }
            else
            {
                game.Step();
            }
        }

        game.Release(Key.Digit4);
        return started ? 1 : 0;
    }

    // The right stick up moves the pocket on until it shows her largest potion; then she drinks it.
    private static bool DrinkTheLargestPotion(DesktopPlayer game)
    {
        var inventory = game.Player.ItemManager.Inventory;
        var largest = inventory.Columns.Where(FightSight.IsPotionLeft).Select(static c => c.BaseMasterDataRef.Id).DefaultIfEmpty(0).Max();
        if (largest == 0)
        {
            return false;
        }

        var pocket = game.Resolve<IPlayerItemInventoryPocketManager>().InventoryPocketSelector;
        for (var i = 0; i < inventory.Columns.Count && pocket.SelectingColumn?.BaseMasterDataRef.Id != largest; i++)
        {
            game.Tap(Key.Up);
        }

        return pocket.SelectingColumn?.BaseMasterDataRef.Id == largest && DesktopFighter.Drink(game);
    }

    // The nearest of his rounds still in the air, in metres from her eyes.
    private static float NearestRound(DesktopPlayer game)
    {
        var head = game.Engine.Rendering.MainCamera!.Transform.Position;
        return HisRounds(game).Select(r => Vector3.Distance(r.Transform.Position, head)).DefaultIfEmpty(float.MaxValue).Min();
    }

    private static IEnumerable<TrackingMagic> HisRounds(DesktopPlayer game) => FightSight.EnemyRounds(game.Engine);

    // Watches his rounds close in on the raised shield and taps the parry as the first is about to meet it.
    private sealed class Parrier(DesktopPlayer game, PlayerEquippedShieldManager shields)
    {
        private readonly Dictionary<TrackingMagic, float> _last = [];
        private int _held;
        public int Taps { get; private set; }

        public void Look()
        {
            if (_held > 0 && --_held == 0)
            {
                game.Release(Key.LeftControl);
            }

            if (shields.EquippedShieldRef is not { ViewManager: { } view } shield)
            {
                return;
            }

            // The parry opens a few frames ahead, so that the first round meets the middle of its window.
            var lead = (shield.DataReference.ParryActiveTimeSecond * 30f) + 0.5f;
            var soon = false;
            foreach (var round in HisRounds(game))
            {
                var now = Vector3.Distance(round.Transform.Position, view.Transform.Position);
                if (_last.TryGetValue(round, out var before) && before - now > 0.05f && now / (before - now) < lead)
                {
                    soon = true;
                }

                _last[round] = now;
            }

            if (soon && _held == 0 && !shields.IsParryExecuting)
            {
                game.Hold(Key.LeftControl);
                _held = 2;
                Taps++;
            }
        }
    }

    public readonly record struct Result(bool Won, float Health, int Shots, int Guarded, int Drunk, int Dodged = 0, int Parried = 0, int ParryTaps = 0, int Ultimates = 0);
}
