using System.Numerics;
using App.Items.EventItems;
using App.Items.EventItems.Entities;
using App.UI;
using Platform.Engine;
using Platform.Input;
using Platform.XR;

namespace Flows;

/// <summary>
/// What a player does when a story sequence hands her a moment, with the desktop's binds: types her name on the
/// keyboard, Enter, and the accept button; aims the free cursor at an item the scene offers, holds F to reach the right
/// hand out to it (Left Alt as well for the left hand) and grabs it with the hand trigger (the right or left button).
/// </summary>
internal static class EpisodeMoments
{
    public const string PlayerName = "Noriva";

    // Long enough for the hand to blend out to the item.
    private const int ReachFrames = 30;

    /// <summary>Does the moment that waits now, if one does; true when it did something.</summary>
    public static bool Assist(TitleFlowHost flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        if (flow.Host.Run(() => flow.TryFind<InputPlayerNameModalView>() is { IsActiveAndEnabled: true } entry ? entry : null) is { } input)
        {
            if (flow.Host.Run(() => input.PlayerName.Length == 0))
            {
                flow.Host.Input.Type(PlayerName);
                flow.Step(2);
            }

            Tap(flow, Key.Enter);
            return true;
        }

        if (flow.Host.Run(() => flow.TryFind<ConfirmPlayerNameModalView>() is { IsActiveAndEnabled: true } shown ? shown : null) is { AcceptButton: { } accept })
        {
            flow.Click(accept);
            return true;
        }

        return TakeOfferedItem(flow);
    }

    /// <summary>Types <paramref name="text"/> (letters, digits, spaces) as a keyboard does: each key goes down, its character is typed, the key comes up.</summary>
    public static void TypeOnKeys(TitleFlowHost flow, string text)
    {
        ArgumentNullException.ThrowIfNull(flow);
        ArgumentNullException.ThrowIfNull(text);
        foreach (var letter in text)
        {
            var key = letter == ' ' ? Key.Space : char.IsDigit(letter) ? Key.Digit0 + (letter - '0') : Enum.Parse<Key>(char.ToUpperInvariant(letter).ToString());
            flow.Host.Input.Press(key);
            flow.Host.Input.Type(letter.ToString());
            flow.Step(3);
            flow.Host.Input.Release(key);
            flow.Step(3);
        }
    }

    /// <summary>Takes the item a scene offers now, if one is offered; true when she took one.</summary>
    public static bool TakeOfferedItem(TitleFlowHost flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        if (flow.Host.Run(() => OfferedItem(flow)) is not { } item)
        {
            return false;
        }

        Take(flow, item, GrabberSide(item));
        return true;
    }

    /// <summary>Aims at <paramref name="item"/>, reaches the hand out to it and grabs; the hand lets go once it has it, unless <paramref name="keep"/>.</summary>
    public static void Take(TitleFlowHost flow, BaseGrabbableEventItem item, bool left, bool keep = false)
    {
        ArgumentNullException.ThrowIfNull(item);
        Take(flow, item.GrabbableObject, left, keep);
    }

    /// <summary>The same for a plain grabbable object of the scene.</summary>
    public static void Take(TitleFlowHost flow, App.Players.Avatars.GrabbableObject item, bool left, bool keep = false)
    {
        ArgumentNullException.ThrowIfNull(flow);
        ArgumentNullException.ThrowIfNull(item);
        var point = flow.Host.Run(() => item.Transform.Position);
        for (var frame = 0; frame < 240 && !AimStep(flow, point); frame++)
        {
            flow.Step();
        }

        flow.Host.Input.Press(Key.F);
        if (left)
        {
            flow.Host.Input.Press(Key.LeftAlt);
        }

        for (var frame = 0; frame < ReachFrames; frame++)
        {
            AimStep(flow, point);
            flow.Step();
        }

        // A click on a free cursor only takes the cursor, as a player's first click does: she clicks again.
        for (var attempt = 0; attempt < 3 && !flow.Host.Run(() => item.IsGrabbing.CurrentValue); attempt++)
        {
            if (attempt > 0)
            {
                Open(flow, left);
                flow.Step(3);
            }

            if (left)
            {
                flow.Host.Input.Press(Key.LeftControl);
            }
            else
            {
                flow.Host.Input.PressMouse(MouseButton.Right);
            }

            for (var frame = 0; frame < 4; frame++)
            {
                AimStep(flow, point);
                flow.Step();
            }
        }

        // The reach is over once the hand has it; the grip stays closed while she keeps it.
        flow.Host.Input.Release(Key.F);
        flow.Host.Input.Release(Key.LeftAlt);
        flow.Step(2);
        if (!keep)
        {
            Release(flow, left);
        }
    }

    /// <summary>Lets the hand go back and open.</summary>
    public static void Release(TitleFlowHost flow, bool left)
    {
        ArgumentNullException.ThrowIfNull(flow);
        Open(flow, left);
        flow.Host.Input.Release(Key.LeftAlt);
        flow.Host.Input.Release(Key.F);
        flow.Step(2);
    }

    private static void Open(TitleFlowHost flow, bool left)
    {
        if (left)
        {
            flow.Host.Input.Release(Key.LeftControl);
        }
        else
        {
            flow.Host.Input.ReleaseMouse(MouseButton.Right);
        }
    }

    /// <summary>
    /// One frame's aim at <paramref name="point"/>: the free cursor goes onto it; a captured one turns the view toward
    /// it, as far as a hand moves a mouse in a frame. True once the point is where the hands aim.
    /// </summary>
    public static bool AimStep(TitleFlowHost flow, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(flow);
        if (!flow.Host.Run(() => flow.Engine.GetCursorCapture().IsCaptured))
        {
            var screen = flow.Host.Run(() => flow.Engine.Rendering.MainCamera!.WorldToScreenPoint(point));
            flow.Host.Input.MoveMouse(new Vector2(screen.X, screen.Y));
            return true;
        }

        var perPixel = flow.Host.Run(() => flow.Engine.GetDesktopHeadset().Binds.LookDegreesPerPixel);
        var (yaw, pitch) = flow.Host.Run(() =>
        {
            var camera = flow.Engine.Rendering.MainCamera!.Transform;
            var to = point - camera.Position;
            var forward = camera.Forward;
            var yawError = ((((MathF.Atan2(to.X, -to.Z) - MathF.Atan2(forward.X, -forward.Z)) * 180f / MathF.PI) + 540f) % 360f) - 180f;
            var pitchError = (MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) - MathF.Atan2(forward.Y, new Vector2(forward.X, forward.Z).Length())) * 180f / MathF.PI;
            return (yawError, pitchError);
        });
        var pointer = flow.Host.Run(() => flow.Engine.Input.MousePosition);
        flow.Host.Input.MoveMouse(pointer + new Vector2(Math.Clamp(yaw / perPixel, -40f, 40f), Math.Clamp(-pitch / perPixel, -40f, 40f)));
        return MathF.Abs(yaw) < 1.5f && MathF.Abs(pitch) < 1.5f;
    }

    // An item offered now: grabbable, not held, in view, and (for the kinds that are taken once) not taken yet.
    // Only a story sequence's moment holds one out to her; items lying about a town or dungeon are left alone.
    private static BaseGrabbableEventItem? OfferedItem(TitleFlowHost flow)
        => flow.Engine.Scenes.LoadedScenes.Where(static s => s.Name == App.Sequences.SequenceScenes.Name).SelectMany(static s => s.FindAll<BaseGrabbableEventItem>())
            .FirstOrDefault(static i => i.IsActiveAndEnabled && i.GrabbableObject is { CanGrab: true } g && !g.IsGrabbing.CurrentValue
                && i is not TakeWaitableEventItem { IsUsed: true } && i is not QuestSheet { IsUsed: true });

    // A grip the scene marks for the left hand is taken with the left.
    private static bool GrabberSide(BaseGrabbableEventItem item) => item.GrabbableObject.AllowGrabberType == App.Players.Avatars.TargetGrabberType.LeftHandOnly;

    public static void Tap(TitleFlowHost flow, Key key)
    {
        flow.Host.Input.Press(key);
        flow.Step();
        flow.Host.Input.Release(key);
        flow.Step();
    }
}
