using System.Numerics;
using App.Dungeons;
using App.Dungeons.StageParts;
using App.Attackers;
using App.Enemies;
using App.Magics.Entities.TrackingMagics;
using Platform.Animation;
using Platform.Input;

namespace Flows;

/// <summary>
/// A player who has learnt the fights, at the keyboard and mouse: she takes the small enemies first and then the big
/// one, always with a full charge aimed at the middle of the body; when an enemy close by swings into its attack she
/// raises the shield, keeps the charge in hand and blinks aside as the burst leaves the muzzle, then looses the charge;
/// homing rounds closing in she blinks aside from too. She reloads when dry and drinks a potion when low. What she goes
/// by is what the screen shows: where the enemies are, which of them is attacking, the rounds in the air, her health
/// and the cartridges left.
/// </summary>
internal static class PractisedFighter
{
    // A full charge of the fire ball at gauntlet level 1 is 1.4 s; a little more, in frames, so the last level is reached.
    private const int FullChargeFrames = 90;

    // Half a charge is enough for the small ones.
    private const int HalfChargeFrames = 42;

    // How near an attacking enemy must be for its burst to be worth the shield.
    private const float GuardDistance = 7f;

    // From the arm coming up to the burst aimed, in frames (the attack's emit is 0.7 s into it).
    private const int BurstAimFrames = 44;

    // Homing rounds fan out around the shield and stop following her this close: a blink aside then lets them fly past.
    private const float DodgeDistance = 4.5f;

    /// <summary>
    /// Fights until every enemy of the area is down or she falls, for at most <paramref name="maxSeconds"/>. With
    /// <paramref name="byTheHealSpot"/>, low and out of potions, she walks into the area's healing spot.
    /// </summary>
    public static Result Fight(DesktopPlayer game, DungeonAreaManager area, int maxSeconds = 240, bool byTheHealSpot = false)
    {
        var spot = byTheHealSpot ? game.Host.Run(() => area.GameObject.Scene!.FindAll<HealAreaParts>().Single()) : null;
        var cartridges = game.Player.AvatarManager.Components.CartridgesManagerProvider!.CurrentHandCartridgesManager;
        var enemies = game.Host.Run(() => area.GameObject.Scene!.FindAll<EnemyCore>().ToArray());
        var big = enemies.MaxBy(static e => e.ParameterManager!.MaxParameter.Health)!;
        var result = new Result();
        var charge = 0;
        var guarding = false;
        var reloading = 0;
        var dodger = new Dodger(game);
        var bursting = 0;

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

            // The burst leaves the muzzle as the arm comes level and keeps the way it was aimed: a step aside then takes her out of it.
            bursting = threatened ? bursting + 1 : 0;
            if (bursting == BurstAimFrames)
            {
                dodger.Blink();
            }

            dodger.Look();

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

            var low = game.Health < 0.4f * game.Player.ParameterManager.MaxParameter.Health && !guarding && charge <= 0 && reloading == 0;
            if (low && DesktopFighter.Drink(game))
            {
                result = result with { Drunk = result.Drunk + 1 };
            }
            else if (low && spot is not null)
            {
                // Into the healing spot beside her, which fills her health, and back to her stand.
                game.ReleaseMouse();
                var heals = spot.HealCount;
                WalkTo(game, spot.Transform.Position with { Y = 0f }, dodger, until: () => spot.HealCount > heals);
                result = result with { Healed = result.Healed + 1 };
                charge = 0;
            }

            game.Step();
        }

        game.ReleaseMouse();
        game.Release(Key.Digit1);
        game.Release(Key.R);
        return result with { Won = !game.Player.IsDead && enemies.All(static e => e.IsDisposed), Health = game.Health, Dodged = dodger.Count };
    }

    // Turns to the point and walks there (or until the condition holds), for a few seconds at most.
    private static void WalkTo(DesktopPlayer game, Vector3 point, Dodger dodger, Func<bool>? until = null)
    {
        for (var i = 0; i < 60 && !game.TurnToward(point with { Y = 1.5f }, 4f, 20f); i++)
        {
            game.Step();
        }

        game.Hold(Key.W);
        for (var i = 0; i < 60 * 6; i++)
        {
            var feet = game.Player.AvatarManager.Components.GameObject.Transform.Position;
            if (until?.Invoke() ?? Vector2.Distance(new Vector2(feet.X, feet.Z), new Vector2(point.X, point.Z)) < 0.4f)
            {
                break;
            }

            game.TurnToward(point with { Y = 1.5f }, 4f, 20f);
            dodger.Look();
            game.Step();
        }

        game.Release(Key.W);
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

    // A blink aside, left and right in turn so that she keeps her place, as an enemy's homing rounds close in.
    internal sealed class Dodger(DesktopPlayer game)
    {
        private readonly App.Players.MoveSystems.PlayerBlinkManager _blinks = game.Resolve<App.Players.MoveSystems.PlayerBlinkManager>();
        private int _rest;
        private bool _left = true;

        public int Count { get; private set; }

        public void Look()
        {
            if (_rest > 0)
            {
                _rest--;
                return;
            }

            if (HomingRoundsWithin(game, DodgeDistance))
            {
                Blink();
            }
        }

        public void Blink()
        {
            if (_blinks.RemainBlinkableCount.CurrentValue == 0)
            {
                return;
            }

            var side = _left ? Key.A : Key.D;
            _left = !_left;
            game.Hold(side);
            game.Hold(Key.LeftShift);
            game.Step(3);
            game.Release(Key.LeftShift);
            game.Release(side);
            Count++;
            _rest = 20;
        }
    }

    // The rounds show as they close in on her: an enemy's homing shots, still following her.
    private static bool HomingRoundsWithin(DesktopPlayer game, float metres)
    {
        var head = game.Engine.Rendering.MainCamera!.Transform.Position;
        return game.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<TrackingMagic>())
            .Any(r => r.GameObject.ActiveInHierarchy && r.IsTracking && r.Attacker is EnemyAttacker && Vector3.Distance(r.Transform.Position, head) < metres);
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

    public readonly record struct Result(bool Won, float Health, int Shots, int Guarded, int Drunk, int Dodged = 0, int Healed = 0);
}
