using System.Numerics;
using App.Dungeons;
using App.Dungeons.StageParts;
using App.Enemies;
using Platform.Animation;
using Platform.Input;

namespace Flows;

/// <summary>
/// A player who has learnt the fights, at the keyboard and mouse: she takes the small enemies first and then the big
/// one, always with a full charge aimed at the middle of the body; when an enemy close by swings into its attack she
/// raises the shield and keeps the charge in hand until the burst is over, then looses it. She reloads when dry and
/// drinks a potion when low. What she goes by is what the screen shows: where the enemies are, which of them is
/// attacking, her health and the cartridges left.
/// </summary>
internal static class PractisedFighter
{
    // A full charge of the fire ball at gauntlet level 1 is 1.4 s; a little more, in frames, so the last level is reached.
    private const int FullChargeFrames = 90;

    // Half a charge is enough for the small ones.
    private const int HalfChargeFrames = 42;

    // How near an attacking enemy must be for its burst to be worth the shield.
    private const float GuardDistance = 7f;

    /// <summary>Fights until every enemy of the area is down or she falls, for at most <paramref name="maxSeconds"/>.</summary>
    public static Result Fight(DesktopPlayer game, DungeonAreaManager area, int maxSeconds = 240)
    {
        var cartridges = game.Player.AvatarManager.Components.CartridgesManagerProvider!.CurrentHandCartridgesManager;
        var enemies = game.Host.Run(() => area.GameObject.Scene!.FindAll<EnemyCore>().ToArray());
        var big = enemies.MaxBy(static e => e.ParameterManager!.MaxParameter.Health)!;
        var result = new Result();
        var charge = 0;
        var guarding = false;
        var reloading = 0;

        // A moment to find the mouse; the first click takes the cursor and fires nothing.
        game.Step(30);
        game.Click();
        game.Step(10);
        for (var frame = 0; frame < maxSeconds * 60; frame++)
        {
            if (game.Player.IsDead || enemies.All(static e => e.IsDisposed))
            {
                break;
            }

            var feet = game.Player.AvatarManager.Components.GameObject.Transform.Position;
            var living = game.LivingEnemies(area);
            var target = living.Where(e => e != big).OrderBy(e => Vector3.Distance(e.Transform.Position, feet)).FirstOrDefault()
                ?? living.FirstOrDefault();
            var onTarget = target is not null && game.TurnToward(target.DamageablePointsManager!.DamageablePoints[0].Transform.Position, 3f, DesktopFighter.TurnPixelsPerFrame);
            var threatened = living.Any(e => Vector3.Distance(e.Transform.Position, feet) < GuardDistance && IsAttacking(e));
            if (threatened != guarding)
            {
                if (threatened)
                {
                    game.Hold(Key.Digit1);
                    result = result with { Guarded = result.Guarded + 1 };
                }
                else
                {
                    game.Release(Key.Digit1);
                }

                guarding = threatened;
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
                charge++;
                if (charge >= (target == big ? FullChargeFrames : HalfChargeFrames) && onTarget && !guarding)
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
            else if (target is not null)
            {
                game.HoldMouse();
                charge = 1;
            }

            if (game.Health < 0.4f * game.Player.ParameterManager.MaxParameter.Health && !guarding && charge <= 0 && reloading == 0 && DesktopFighter.Drink(game))
            {
                result = result with { Drunk = result.Drunk + 1 };
            }

            game.Step();
        }

        game.ReleaseMouse();
        game.Release(Key.Digit1);
        game.Release(Key.R);
        return result with { Won = !game.Player.IsDead && enemies.All(static e => e.IsDisposed), Health = game.Health };
    }

    /// <summary>Turns to the area's way on and walks into it, until the next area named <paramref name="next"/> has her.</summary>
    public static DungeonAreaManager WalkOn(DesktopPlayer game, DungeonAreaManager area, string next)
    {
        var exit = game.Host.Run(() => area.GameObject.Scene!.FindAll<GotoOtherAreaParts>().Single().Transform.Position);

        // The gate takes a moment to rise once the last enemy is down.
        game.Step(150);
        for (var i = 0; i < 120 && !game.TurnToward(exit with { Y = 1.5f }, 2f, DesktopFighter.TurnPixelsPerFrame); i++)
        {
            game.Step();
        }

        game.Hold(Key.W);
        var reached = game.WaitForArea(next, 60 * 40);
        game.Release(Key.W);
        return reached;
    }

    // The attack shows: the arm comes up (the animation's attack state) before the burst leaves the muzzle.
    private static bool IsAttacking(EnemyCore enemy)
    {
        if (enemy.GetComponent<Animator>() is not { } animator || animator.LayerCount == 0)
        {
            return false;
        }

        return animator.GetCurrentStateInfo(0).IsName("Attack") || (animator.IsInTransition(0) && animator.GetNextStateInfo(0).IsName("Attack"));
    }

    public readonly record struct Result(bool Won, float Health, int Shots, int Guarded, int Drunk);
}
