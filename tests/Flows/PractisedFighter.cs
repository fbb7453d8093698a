using System.Numerics;
using App.Dungeons;
using App.Dungeons.StageParts;
using App.Enemies;
using Platform.Input;
using Platform.Physics;
using ScriptedPlayer;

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
    // The host steps 60 frames a second.
    private static readonly PractisedTimings Timings = PractisedTimings.At(60f);

    /// <summary>
    /// Fights until every enemy of the area is down or she falls, for at most <paramref name="maxSeconds"/>. With
    /// <paramref name="byTheHealSpot"/>, low and out of potions, she walks into the area's healing spot.
    /// </summary>
    public static Result Fight(DesktopPlayer game, DungeonAreaManager area, int maxSeconds = 240, bool byTheHealSpot = false)
    {
        var spot = byTheHealSpot ? game.Host.Run(() => area.GameObject.Scene!.FindAll<HealAreaParts>().Single()) : null;
        var hand = new PractisedHand(game, game.Player, Timings);
        var enemies = game.Host.Run(() => area.GameObject.Scene!.FindAll<EnemyCore>().ToArray());
        var big = FightSight.Biggest(enemies);
        var result = new Result();
        var dodger = new Dodger(game);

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
            var target = FightSight.SmallFirst(living, big, feet);
            var onTarget = target is not null && game.TurnToward(target.DamageablePointsManager!.DamageablePoints[0].Transform.Position, 3f, DesktopFighter.TurnPixelsPerFrame);
            var threatened = FightSight.AttackComing(living, feet, PractisedHand.GuardMetres);

            // The burst leaves the muzzle as the arm comes level and keeps the way it was aimed: a step aside then takes her out of it.
            if (hand.BurstLeaves(threatened))
            {
                dodger.Blink();
            }

            dodger.Look();
            if (hand.Guard(threatened))
            {
                result = result with { Guarded = result.Guarded + 1 };
            }

            if (hand.Fire(target, big, onTarget))
            {
                result = result with { Shots = result.Shots + 1 };
            }

            var low = game.Health < 0.4f * game.Player.ParameterManager.MaxParameter.Health && hand.Free;
            if (low && DesktopFighter.Drink(game))
            {
                result = result with { Drunk = result.Drunk + 1 };
            }
            else if (low && spot is not null)
            {
                // Into the healing spot beside her, which fills her health, and back to her stand.
                hand.LetGo();
                var heals = spot.HealCount;
                WalkTo(game, spot.Transform.Position with { Y = 0f }, dodger, until: () => spot.HealCount > heals);
                result = result with { Healed = result.Healed + 1 };
            }

            game.Step();
        }

        hand.Lower();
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

    // A blink aside, left and right in turn so that she keeps her place, as an enemy's homing rounds close in; never
    // into a wall she stands beside.
    internal sealed class Dodger(DesktopPlayer game)
    {
        // How far a wall on one side keeps her from blinking there: a blink's length and her body's breadth.
        private const float WallMetres = App.Players.MoveSystems.PlayerBlinkManager.MoveDistance + 0.5f;

        private readonly BlinkAside _aside = new(game.Resolve<App.Players.MoveSystems.PlayerBlinkManager>(), Timings, side => IsOpen(game, side));

        public int Count => _aside.Count;

        public void Look()
        {
            if (!_aside.Resting() && FightSight.HomingRoundsWithin(game.Engine, PractisedHand.DodgeMetres))
            {
                Blink();
            }
        }

        // The blink is held three frames with its side.
        public void Blink()
        {
            if (_aside.Next() is not { } side)
            {
                return;
            }

            game.Hold(side);
            game.Hold(Key.LeftShift);
            game.Step(3);
            game.Release(Key.LeftShift);
            game.Release(side);
        }

        // Nothing solid of the level within a blink to that side of where she looks, at her waist.
        private static bool IsOpen(DesktopPlayer game, Key side)
        {
            var head = game.Player.AvatarManager.MainCameraRig.MainCameraTransform;
            var right = head.Right with { Y = 0f };
            if (right.LengthSquared() < 1e-6f)
            {
                return true;
            }

            var way = Vector3.Normalize(right) * (side == Key.A ? -1f : 1f);
            var waist = game.Player.AvatarManager.Components.GameObject.Transform.Position + Vector3.UnitY;
            var walls = App.Systems.LayerNumber.BuildLayerMaskIncludeWith(App.Systems.LayerNumber.Field, App.Systems.LayerNumber.Barricade);
            return !game.Engine.GetPhysics().Raycast(waist, way, out _, WallMetres, walls, QueryTriggerInteraction.Ignore);
        }
    }

    public readonly record struct Result(bool Won, float Health, int Shots, int Guarded, int Drunk, int Dodged = 0, int Healed = 0);
}
