using Platform.Engine;
using Platform.UI;
using R3;

namespace App.UI.HUD;

/// <summary>One display of the collider debug log: an icon and a line of text.</summary>
public sealed class PlayerColliderCallBackView : Behaviour
{
    public Graphic? IconRenderer { get; set; }

    public Text? ViewText { get; set; }

    public void UpdateIconEnable(bool isActive)
    {
        if (IconRenderer is { } icon)
        {
            icon.Enabled = isActive;
        }
    }

    public void UpdateText(string message)
    {
        if (ViewText is { } text)
        {
            text.Content = message;
        }
    }
}

/// <summary>
/// The HUD side of the collider debug log: one display per kind of contact. It takes no requests and stays inactive
/// for its whole life, whatever the HUD's controllers ask: only the publishing side works.
/// </summary>
public sealed class PlayerColliderEventView : BasePlayerHUDComponent, IDisposable
{
    private readonly CompositeDisposable _disposables = new();

    public PlayerColliderCallBackView? ItemEventView { get; set; }

    public PlayerColliderCallBackView? DamageEventView { get; set; }

    public PlayerColliderCallBackView? UltPoseLEventView { get; set; }

    public PlayerColliderCallBackView? UltPoseREventView { get; set; }

    public PlayerColliderCallBackView? WallEventView { get; set; }

    public PlayerColliderCallBackView? ReloadEventView { get; set; }

    public override void OnActivate()
    {
    }

    public override void OnDeActivate()
    {
    }

    public void Dispose() => _disposables.Dispose();
}
