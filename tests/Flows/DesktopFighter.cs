using System.Numerics;
using App.Dungeons;
using App.Enemies;
using Platform.Input;
using ScriptedPlayer;

namespace Flows;

/// <summary>A new player's way of fighting at the keyboard and mouse, shared by the flows that play a battle through the desktop binds.</summary>
internal static class DesktopFighter
{
    // A new player's hand turns the view slowly and is content with an aim near the target.
    public const float TurnPixelsPerFrame = 10f;
    public const float AimToleranceDegrees = 6f;

    /// <summary>
    /// A new player's fight, until the area is cleared or she falls: she clicks once to take the cursor, turns to the
    /// nearest enemy she sees and shoots, a tap and a charged shot in turn, reloads behind the raised shield, raises it
    /// as well when a hit lands, and blinks aside now and then.
    /// </summary>
    /// <param name="drinkBelow">The share of her full health under which she drinks the selected potion, if she carries one; 0 never.</param>
    public static FightResult Fight(DesktopPlayer game, DungeonAreaManager area, float drinkBelow = 0f)
    {
        var cartridges = game.Player.AvatarManager.Components.CartridgesManagerProvider!.CurrentHandCartridgesManager;
        var result = new FightResult();
        var shots = 0;
        var hold = 0;
        var rest = 0;
        var guard = 0;
        var lastHealth = game.Health;
        var hurtAt = -1000;
        var blinkLeft = true;

        // A moment to find the mouse; the first click takes the cursor and fires nothing.
        game.Step(30);
        game.Click();
        game.Step(30);
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            if (game.Player.IsDead || area.GameObject.Scene!.FindAll<EnemyCore>().All(static e => e.IsDisposed))
            {
                break;
            }

            hurtAt = game.Health < lastHealth ? frame : hurtAt;
            lastHealth = game.Health;
            var feet = game.Player.AvatarManager.Components.GameObject.Transform.Position;
            var target = game.LivingEnemies(area).OrderBy(e => Vector3.Distance(e.Transform.Position, feet)).FirstOrDefault();
            var onTarget = target is not null && game.TurnToward(target.DamageablePointsManager!.DamageablePoints[0].Transform.Position, AimToleranceDegrees, TurnPixelsPerFrame);

            if (hold > 0)
            {
                if (--hold == 0)
                {
                    game.ReleaseMouse();
                    rest = 15;
                }
            }
            else if (rest > 0)
            {
                rest--;
            }
            else if (cartridges.RemainCartridgeCount.CurrentValue == 0)
            {
                // Both right triggers reload; she ducks behind the shield meanwhile.
                game.Hold(Key.R);
                Guard(game, ref guard, ref result);
                rest = 40;
            }
            else if (onTarget)
            {
                game.Release(Key.R);
                game.HoldMouse();
                var charge = shots++ % 2 == 1;
                hold = charge ? 60 : 3;
                result = charge ? result with { Charged = result.Charged + 1 } : result with { Tapped = result.Tapped + 1 };
            }

            if (guard > 0 && --guard == 0)
            {
                game.Release(Key.Digit1);
            }
            else if (frame - hurtAt < 5)
            {
                Guard(game, ref guard, ref result);
            }

            if (drinkBelow > 0f && hold == 0 && game.Health < drinkBelow * game.Player.ParameterManager.MaxParameter.Health && Drink(game))
            {
                result = result with { Drunk = result.Drunk + 1 };
                lastHealth = game.Health;
            }

            if (frame % 300 == 150)
            {
                var side = blinkLeft ? Key.A : Key.D;
                blinkLeft = !blinkLeft;
                game.Hold(side);
                game.Hold(Key.LeftShift);
                game.Step(3);
                game.Release(Key.LeftShift);
                game.Release(side);
            }

            game.Step();
        }

        game.ReleaseMouse();
        game.Release(Key.R);
        game.Release(Key.Digit1);
        return result with { Won = !game.Player.IsDead, Health = game.Health };
    }

    private static void Guard(DesktopPlayer game, ref int guard, ref FightResult result)
    {
        if (guard > 0)
        {
            return;
        }

        game.Hold(Key.Digit1);
        guard = 70;
        result = result with { Guarded = result.Guarded + 1 };
    }

    // The healing potions are items 101 to 103. T takes the selected item from the pocket into the right hand, 2 held brings it to her mouth, T again lets go.
    public static bool Drink(DesktopPlayer game)
    {
        var hand = game.Player.AvatarManager.Components.RightGrabber!;
        if (!FightSight.CarriesPotion(game.Player))
        {
            return false;
        }

        game.ReleaseMouse();
        game.Tap(Key.T);
        for (var i = 0; i < 60 && hand.GrabbingObject is null; i++)
        {
            game.Step();
        }

        if (hand.GrabbingObject is null)
        {
            return false;
        }

        game.Step(20);
        game.Hold(Key.Digit2);
        game.Step(100);
        game.Release(Key.Digit2);
        game.Tap(Key.T);
        game.Step(10);
        return true;
    }

    public readonly record struct FightResult(bool Won, float Health, int Tapped, int Charged, int Guarded, int Drunk = 0);
}
