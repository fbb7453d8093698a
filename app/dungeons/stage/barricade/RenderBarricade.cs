using App.Stages;
using Platform.Engine;
using Platform.Rendering;
using R3;

namespace App.Scenes.CameraBarricade;

/// <summary>
/// Closes its occlusion portals while the player stands in its volume, so the rooms that cannot be seen from there are
/// not drawn, and opens them when she leaves.
/// </summary>
public sealed class RenderBarricade : Behaviour
{
    private OcclusionPortal[] _portals = [];
    private IDisposable? _subscription;

    public PlayerIsInAreaDetector? AreaDetector { get; set; }

    public IReadOnlyList<OcclusionPortal> Portals
    {
        get => _portals;
        set => _portals = [.. value ?? throw new ArgumentNullException(nameof(value))];
    }

    protected override void Awake() => ResisterEvents();

    /// <summary>Follows the detector for the life of the component; its current value applies at once.</summary>
    public void ResisterEvents()
    {
        var detector = AreaDetector ?? throw new InvalidOperationException($"The render barricade on '{GameObject.Name}' has no detector.");
        _subscription?.Dispose();
        _subscription = detector.IsInPlayer.Subscribe(this, static (inside, self) => self.ToggleActivePortals(inside));
    }

    /// <summary>Closes and shows every portal while blocking; opens and hides them otherwise.</summary>
    public void ToggleActivePortals(bool isBlock)
    {
        foreach (var portal in _portals)
        {
            if (portal.IsDestroyed)
            {
                continue;
            }

            portal.Open = !isBlock;
            portal.GameObject.SetActive(isBlock);
        }
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}
