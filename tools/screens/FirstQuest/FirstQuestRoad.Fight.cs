using System.Numerics;
using App.Dungeons;
using App.Dungeons.StageParts;
using App.Enemies;
using Platform.Input;
using ScriptedPlayer;

namespace FirstQuest;

/// <summary>
/// The fight, as a player who has learnt it: the small enemies first, then the big one with full charges of the fire
/// ball aimed at the body by the mouse; the shield (1) up while an enemy close by swings into its attack and a blink
/// (Left Shift with A or D) aside as its burst leaves the muzzle or homing rounds close in; R to reload when dry; a
/// potion (T, 2) when low.
/// </summary>
internal sealed partial class FirstQuestRoad
{
    // The recorded run steps 0.0139 s a frame.
    private static readonly PractisedTimings Timings = PractisedTimings.At(72f);

    // A hand on the mouse turns the view this far in a frame at most.
    private const float TurnPixelsPerFrame = 12f;

    // Where the pointer is put as the click takes the cursor (that frame's jump turns nothing): far enough from the
    // window's edge that the turns of a whole fight keep it at positive pixels.
    private static readonly Vector2 CapturedPointerStart = new(20000f, 20000f);

    private BlinkAside? _aside;
    private int _releaseBlinkAt = -1;
    private Key _blinkSide;

    // Left and right in turn over both fights.
    private BlinkAside Aside => _aside ??= new BlinkAside(Player.MoveSystem.BlinkManager, Timings);

    private IEnumerable<bool> Fight(DungeonAreaManager area, string stop)
    {
        var hand = new PractisedHand(Hands, Player, Timings);
        var enemies = area.GameObject.Scene!.FindAll<EnemyCore>().ToArray();
        var big = FightSight.Biggest(enemies);
        var shots = 0;
        var photoAt = -1;

        // A moment to find the mouse; the first click takes the cursor and fires nothing.
        foreach (var f in Wait(30))
        {
            yield return f;
        }

        if (!CursorCaptured)
        {
            Hands.Pointer = CapturedPointerStart;
            Hands.HoldMouse();
            yield return true;
            yield return true;
            Hands.ReleaseMouse();
            foreach (var f in Wait(10))
            {
                yield return f;
            }
        }

        for (var frame = 0; ; frame++)
        {
            if (frame > 72 * 240)
            {
                throw new TimeoutException($"the fight in {area.GameObject.Scene?.Name} is not over after 240 s");
            }

            if (Player.IsDead)
            {
                throw new InvalidOperationException($"she fell in {area.GameObject.Scene?.Name}");
            }

            if (enemies.All(static e => e.IsDisposed))
            {
                break;
            }

            // The fight's photograph: the second shot as it reaches its mark.
            if (photoAt >= 0 && Frame >= photoAt && Frame % ShotEvery == 0)
            {
                photoAt = -1;
                Stop(stop);
            }

            var feet = Player.AvatarManager.Components.GameObject.Transform.Position;
            var living = FightSight.LivingEnemies(area);
            var target = FightSight.SmallFirst(living, big, feet);
            var onTarget = target is not null && TurnToward(target.DamageablePointsManager!.DamageablePoints[0].Transform.Position, 3f);
            var threatened = FightSight.AttackComing(living, feet, PractisedHand.GuardMetres);
            if (hand.BurstLeaves(threatened))
            {
                Blink();
            }

            Dodge();
            hand.Guard(threatened);
            if (hand.Fire(target, big, onTarget))
            {
                shots++;
                photoAt = shots == 2 ? Frame + 16 : photoAt;
            }

            var health = Player.ParameterManager.CurrentParameter.Health;
            if (health < 0.4f * Player.ParameterManager.MaxParameter.Health && hand.Free && FightSight.CarriesPotion(Player))
            {
                hand.LetGo();
                foreach (var f in Drink())
                {
                    yield return f;
                }

                continue;
            }

            yield return true;
        }

        hand.Lower();
        Note($"{area.GameObject.Scene?.Name} cleared with {Player.ParameterManager.CurrentParameter.Health:F0} health, {shots} shots");
    }

    /// <summary>Turns to the area's way on and walks into it, until the next area has her.</summary>
    private IEnumerable<bool> WalkOn(DungeonAreaManager area, string next)
    {
        var exit = area.GameObject.Scene!.FindAll<GotoOtherAreaParts>().Single().Transform.Position;

        // The gate takes a moment to rise once the last enemy is down.
        foreach (var f in Wait(180))
        {
            yield return f;
        }

        for (var i = 0; i < 144 && !TurnToward(exit with { Y = 1.5f }, 2f); i++)
        {
            yield return true;
        }

        Hands.Hold(Key.W);
        for (var i = 0; !(Area is { IsInitialized.CurrentValue: true } a && a.GameObject.Scene?.Name == next); i++)
        {
            if (i > 72 * 40)
            {
                throw new TimeoutException($"she did not reach {next}");
            }

            if (Area is { } here && here == area && i % 4 == 0)
            {
                TurnToward(exit with { Y = 1.5f }, 2f);
            }

            yield return true;
        }

        Hands.Release(Key.W);
    }

    /// <summary>One frame's turn of the view toward the point by the mouse, in whole pixels; true once it is within the degrees of the centre.</summary>
    private bool TurnToward(Vector3 point, float degrees)
    {
        var (pixels, within) = MouseLook.Toward(Game, point, degrees, TurnPixelsPerFrame);
        Hands.Pointer += new Vector2(MathF.Round(pixels.X), MathF.Round(pixels.Y));
        return within;
    }

    // Homing rounds closing in: a blink aside, left and right in turn so that she keeps her place.
    private void Dodge()
    {
        if (_releaseBlinkAt >= 0 && Frame >= _releaseBlinkAt)
        {
            Hands.Release(Key.LeftShift);
            Hands.Release(_blinkSide);
            _releaseBlinkAt = -1;
        }

        if (!Aside.Resting() && FightSight.HomingRoundsWithin(Game, PractisedHand.DodgeMetres))
        {
            Blink();
        }
    }

    // The blink is held for three frames with its side; the keys are let go by the frames after.
    private void Blink()
    {
        if (Aside.Rest > 0 || Aside.Next() is not { } side)
        {
            return;
        }

        Hands.Hold(side);
        Hands.Hold(Key.LeftShift);
        _releaseBlinkAt = Frame + 3;
        _blinkSide = side;
    }

    // T takes the selected potion into the right hand, 2 holds it to the mouth, T again lets go.
    private IEnumerable<bool> Drink()
    {
        var hand = Player.AvatarManager.Components.RightGrabber!;
        foreach (var f in Tap(Key.T))
        {
            yield return f;
        }

        for (var i = 0; i < 72 && hand.GrabbingObject is null; i++)
        {
            yield return true;
        }

        if (hand.GrabbingObject is null)
        {
            yield break;
        }

        foreach (var f in Wait(24))
        {
            yield return f;
        }

        Hands.Hold(Key.Digit2);
        foreach (var f in Wait(120))
        {
            yield return f;
        }

        Hands.Release(Key.Digit2);
        foreach (var f in Tap(Key.T))
        {
            yield return f;
        }

        Note($"drank: {Player.ParameterManager.CurrentParameter.Health:F0} health");
    }
}
