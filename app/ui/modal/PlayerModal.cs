using Draskel;
using Platform.Engine;

namespace App.UI.Modals;

/// <summary>
/// The one root of every in-VR menu and dialog: three independent layers, each showing at most one session at a time.
/// The common layer serves the town, shops, results and saving; the overlay-blinder layer shows above a full-screen
/// fade; the pause layer holds the pause menu and what must show over a common-layer dialog.
/// </summary>
public sealed class PlayerModal : Behaviour
{
    private ModalLaserBeamChain _laserChain = new();
    private PlayerModalViewController? _commonViewController;
    private PlayerModalViewController? _overlayBlinderViewController;
    private PlayerModalViewController? _pauseViewController;

    public PlayerModalViewController CommonViewController
    {
        get => Require(_commonViewController, "common");
        set => _commonViewController = value;
    }

    public PlayerModalViewController OverlayBlinderViewController
    {
        get => Require(_overlayBlinderViewController, "overlay-blinder");
        set => _overlayBlinderViewController = value;
    }

    public PlayerModalViewController PauseViewController
    {
        get => Require(_pauseViewController, "pause");
        set => _pauseViewController = value;
    }

    /// <summary>
    /// Initialises the common, overlay-blinder and pause layers, in that order, with the modal target (where sessions
    /// without an override stand) and the controllers' laser pointer. The layers share one record of the pointer
    /// behaviours they saved, so that closing them in any order gives the pointer back as it was before the first.
    /// </summary>
    public void Initialize(Transform targetTransform, IDraskelLaserBeamController? laserBeamController)
    {
        ArgumentNullException.ThrowIfNull(targetTransform);
        foreach (var layer in (ReadOnlySpan<PlayerModalViewController>)[CommonViewController, OverlayBlinderViewController, PauseViewController])
        {
            layer.UseLaserChain(_laserChain);
            layer.Initialize(targetTransform, laserBeamController);
        }
    }

    protected override void OnCloned(Component original) => _laserChain = new ModalLaserBeamChain();

    private PlayerModalViewController Require(PlayerModalViewController? layer, string name)
        => layer ?? throw new InvalidOperationException($"The modal on '{GameObject.Name}' has no {name} layer.");
}

/// <summary>
/// The laser-pointer behaviours saved by the interacting sessions open on the layers of one modal, oldest first. Each
/// session's close gives the pointer back what that session found, and a session closed while a later one is still open
/// hands what it found to that later one instead, so the pointer stays on until the last session closes and then goes
/// back to what it was before the first.
/// </summary>
internal sealed class ModalLaserBeamChain
{
    private readonly List<Entry> _open = new();

    public void Open(object session, IDraskelLaserBeamController laser)
    {
        _open.Add(new Entry(session, laser, LaserBeamControllerReading.CurrentBehaviourOf(laser)));
        laser.SetBehavior(LaserBeamBehavior.On);
    }

    public void Close(object session)
    {
        var index = _open.FindIndex(e => ReferenceEquals(e.Session, session));
        if (index < 0)
        {
            return;
        }

        var closing = _open[index];
        _open.RemoveAt(index);
        if (index < _open.Count)
        {
            _open[index] = _open[index] with { Saved = closing.Saved };
        }
        else
        {
            closing.Laser.SetBehavior(closing.Saved);
        }
    }

    private readonly record struct Entry(object Session, IDraskelLaserBeamController Laser, LaserBeamBehavior Saved);
}

/// <summary>How the modal reads the pointer's behaviour: one place, should the controller's member be renamed.</summary>
internal static class LaserBeamControllerReading
{
    public static LaserBeamBehavior CurrentBehaviourOf(IDraskelLaserBeamController laser) => laser.CurrentBehaviour;
}
