using System.Numerics;
using App.Attackers;
using App.Dungeons;
using App.Dungeons.StageParts;
using App.Enemies;
using App.Magics.Entities.TrackingMagics;
using Platform.Animation;
using Platform.Input;
using Platform.XR;

namespace FirstQuest;

/// <summary>
/// The fight, as a player who has learnt it: the small enemies first, then the big one with full charges of the fire
/// ball aimed at the body by the mouse; the shield (1) up while an enemy close by swings into its attack and a blink
/// (Left Shift with A or D) aside as its burst leaves the muzzle or homing rounds close in; R to reload when dry; a
/// potion (T, 2) when low.
/// </summary>
internal sealed partial class FirstQuestRoad
{
    // A full charge of the fire ball at gauntlet level 1 is 1.4 s; a little more, so the last level is reached.
    private const int FullChargeFrames = 108;

    // Half a charge is enough for the small ones.
    private const int HalfChargeFrames = 50;

    // How near an attacking enemy must be for its burst to be worth the shield.
    private const float GuardDistance = 7f;

    // From the arm coming up to the burst aimed (the attack's emit is 0.7 s into it).
    private const int BurstAimFrames = 53;

    // Homing rounds this close stop following her: a blink aside lets them fly past.
    private const float DodgeDistance = 4.5f;

    // A hand on the mouse turns the view this far in a frame at most.
    private const float TurnPixelsPerFrame = 12f;

    // Where the pointer is put as the click takes the cursor (that frame's jump turns nothing): far enough from the
    // window's edge that the turns of a whole fight keep it at positive pixels.
    private static readonly Vector2 CapturedPointerStart = new(20000f, 20000f);

    private int _blinkRest;
    private bool _blinkLeft = true;
    private int _releaseBlinkAt = -1;
    private Key _blinkSide;

    private IEnumerable<bool> Fight(DungeonAreaManager area, string stop)
    {
        var cartridges = Player.AvatarManager.Components.CartridgesManagerProvider!.CurrentHandCartridgesManager;
        var enemies = area.GameObject.Scene!.FindAll<EnemyCore>().ToArray();
        var big = enemies.MaxBy(static e => e.ParameterManager!.MaxParameter.Health)!;
        var charge = 0;
        var guarding = false;
        var reloading = 0;
        var bursting = 0;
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
            Hands.Hold(MouseButton.Left);
            yield return true;
            yield return true;
            Hands.Release(MouseButton.Left);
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
            var living = LivingEnemies(area);
            var target = living.Where(e => e != big).OrderBy(e => Vector3.Distance(e.Transform.Position, feet)).FirstOrDefault() ?? living.FirstOrDefault();
            var onTarget = target is not null && TurnToward(target.DamageablePointsManager!.DamageablePoints[0].Transform.Position, 3f);
            var threatened = living.Any(e => Vector3.Distance(e.Transform.Position, feet) < GuardDistance && IsAttacking(e));

            bursting = threatened ? bursting + 1 : 0;
            if (bursting == BurstAimFrames)
            {
                Blink();
            }

            Dodge();
            if (threatened != guarding)
            {
                if (threatened)
                {
                    Hands.Hold(Key.Digit1);
                }
                else
                {
                    Hands.Release(Key.Digit1);
                }

                guarding = threatened;
            }

            if (reloading > 0)
            {
                if (--reloading == 0)
                {
                    Hands.Release(Key.R);
                }
            }
            else if (cartridges.RemainCartridgeCount.CurrentValue == 0)
            {
                // Both right triggers reload; a charge in hand is let go unfired.
                Hands.Release(MouseButton.Left);
                charge = 0;
                Hands.Hold(Key.R);
                reloading = 48;
            }
            else if (charge > 0)
            {
                charge++;
                if (charge >= (target == big ? FullChargeFrames : HalfChargeFrames) && onTarget && !guarding)
                {
                    Hands.Release(MouseButton.Left);
                    shots++;
                    charge = -14;
                    photoAt = shots == 2 ? Frame + 16 : photoAt;
                }
            }
            else if (charge < 0)
            {
                charge++;
            }
            else if (target is not null)
            {
                Hands.Hold(MouseButton.Left);
                charge = 1;
            }

            var health = Player.ParameterManager.CurrentParameter.Health;
            if (health < 0.4f * Player.ParameterManager.MaxParameter.Health && !guarding && charge <= 0 && reloading == 0 && CarriesPotion())
            {
                Hands.Release(MouseButton.Left);
                foreach (var f in Drink())
                {
                    yield return f;
                }

                charge = 0;
                continue;
            }

            yield return true;
        }

        Hands.Release(MouseButton.Left);
        Hands.Release(Key.Digit1);
        Hands.Release(Key.R);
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

    private EnemyCore[] LivingEnemies(DungeonAreaManager area)
        => [.. area.GameObject.Scene!.FindAll<EnemyCore>().Where(static e => !e.IsDisposed && !e.IsDestroyed && e.GameObject.ActiveInHierarchy)];

    /// <summary>One frame's turn of the view toward the point by the mouse; true once it is within the degrees of the centre.</summary>
    private bool TurnToward(Vector3 point, float degrees)
    {
        var camera = Game.Rendering.MainCamera ?? throw new InvalidOperationException("there is no main camera");
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var to = point - eye;
        var yawError = SignedYaw(forward, to);
        var pitchError = (MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) - MathF.Atan2(forward.Y, new Vector2(forward.X, forward.Z).Length())) * 180f / MathF.PI;
        var perPixel = Game.GetDesktopHeadset().Binds.LookDegreesPerPixel;

        // The mouse to the right turns the view right; up looks up (the pointer's y grows downward).
        var dx = MathF.Round(Math.Clamp(yawError / perPixel, -TurnPixelsPerFrame, TurnPixelsPerFrame));
        var dy = MathF.Round(Math.Clamp(-pitchError / perPixel, -TurnPixelsPerFrame, TurnPixelsPerFrame));
        Hands.Pointer += new Vector2(dx, dy);
        return MathF.Abs(yawError) < degrees && MathF.Abs(pitchError) < degrees;
    }

    // Degrees to turn right (clockwise seen from above) to face along 'to'.
    private static float SignedYaw(Vector3 forward, Vector3 to)
    {
        var a = MathF.Atan2(forward.X, -forward.Z);
        var b = MathF.Atan2(to.X, -to.Z);
        var d = (b - a) * 180f / MathF.PI;
        return ((d + 540f) % 360f) - 180f;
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

        if (_blinkRest > 0)
        {
            _blinkRest--;
            return;
        }

        var head = Game.Rendering.MainCamera!.Transform.Position;
        if (Game.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<TrackingMagic>())
            .Any(r => r.GameObject.ActiveInHierarchy && r.IsTracking && r.Attacker is EnemyAttacker && Vector3.Distance(r.Transform.Position, head) < DodgeDistance))
        {
            Blink();
        }
    }

    // The blink is held for three frames with its side; the keys are let go by the frames after.
    private void Blink()
    {
        if (Player.MoveSystem.BlinkManager.RemainBlinkableCount.CurrentValue == 0 || _blinkRest > 0)
        {
            return;
        }

        var side = _blinkLeft ? Key.A : Key.D;
        _blinkLeft = !_blinkLeft;
        Hands.Hold(side);
        Hands.Hold(Key.LeftShift);
        _releaseBlinkAt = Frame + 3;
        _blinkSide = side;
        _blinkRest = 24;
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

    private bool CarriesPotion() => Player.ItemManager.Inventory.Columns.Any(static c => c.Count > 0 && c.BaseMasterDataRef.Id is >= 101 and <= 103);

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
