using System.Numerics;
using App.Localizations;
using App.Systems;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Tolvane.Kirunes.Cameras.Filters;
using Tolvane.Kirunes;

namespace App.Players.Cameras;

/// <summary>
/// The inside-wall warning: the view darkens with the wall detectors' strength, a warning text shows in the game's
/// language, and a marker stands at the centre of the player's tracked space so that she can step back to it.
/// </summary>
public sealed class EnterWallInsideWaningFilter : KiruneCameraOverlayFilter
{
    // Closer than this the strength counts as unchanged, so a detector calling every frame does not restart the tween.
    private const float StrengthEpsilon = 0.0001f;

    private float _lastApplyStrength;
    private bool _isDisplayCenterPositionImage;

    public GameObject? JapaneseText { get; set; }

    public GameObject? EnglishText { get; set; }

    /// <summary>Switched on to show the warning text.</summary>
    public GameObject? AttentionTextObject { get; set; }

    /// <summary>Carries the player-centre marker.</summary>
    public Transform? CenterPositionAnchor { get; set; }

    public MeshRenderer? CenterPositionImage { get; set; }

    /// <summary>Draws the marker over the darkened view; on while the marker shows.</summary>
    public Camera? CenterPositionCamera { get; set; }

    /// <summary>The strength from which the view starts to darken.</summary>
    public float ShowFadeStart { get; set; } = 0.2f;

    /// <summary>The strength at which the view is fully dark.</summary>
    public float ShowFadeEnd { get; set; } = 0.95f;

    public float LastApplyStrength => _lastApplyStrength;

    public bool IsDisplayCenterPositionImage => _isDisplayCenterPositionImage;

    /// <summary>The overlay's opacity for a strength: a smooth step between the fade's start and end.</summary>
    public static float OpacityOf(float strength, float showFadeStart, float showFadeEnd)
    {
        var t = Math.Clamp((strength - showFadeStart) / (showFadeEnd - showFadeStart), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    public void ShowWithStrength(float strength, CancellationToken cancellationToken)
    {
        if (MathF.Abs(_lastApplyStrength - strength) < StrengthEpsilon)
        {
            return;
        }

        _lastApplyStrength = strength;
        ShowBy(new Color(0f, 0f, 0f, OpacityOf(strength, ShowFadeStart, ShowFadeEnd)), 0f, cancellationToken).Forget();
    }

    // A fade out forgets the strength, so the next equal strength shows the overlay again.
    public override ValueTask HideBy(float durationSecond, CancellationToken cancellationToken)
    {
        _lastApplyStrength = 0f;
        return base.HideBy(durationSecond, cancellationToken);
    }

    public override void ResetProperties()
    {
        _lastApplyStrength = 0f;
        base.ResetProperties();
    }

    public void UpdateActiveAttentionText()
    {
        JapaneseText?.SetActive(false);
        EnglishText?.SetActive(false);
        var japanese = GameMaster.Instance.CurrentLocale == LocaleType.Japanese;
        (japanese ? JapaneseText : EnglishText)?.SetActive(true);
    }

    public void ShowTextures()
    {
        UpdateActiveAttentionText();
        AttentionTextObject?.SetActive(true);
        _isDisplayCenterPositionImage = true;
    }

    public void HideTextures()
    {
        AttentionTextObject?.SetActive(false);
        _isDisplayCenterPositionImage = false;
    }

    /// <summary>Keeps the marker at <paramref name="playerCenterTransform"/>, in the orientation it started with, after each late update.</summary>
    public async ValueTask InvokeDisplayPlayerCenterPositionLoop(Transform? playerCenterTransform, CancellationToken cancellationToken)
    {
        if (CenterPositionAnchor is not { } anchor)
        {
            return;
        }

        var euler = anchor.EulerAngles;
        while (!await Frame.Next(FramePhase.EndOfFrame, cancellationToken).SuppressCancellationThrow())
        {
            if (anchor.IsDestroyed)
            {
                return;
            }

            var show = _isDisplayCenterPositionImage && playerCenterTransform is { IsDestroyed: false };
            if (CenterPositionImage is { IsDestroyed: false } image)
            {
                image.Enabled = show;
            }

            if (CenterPositionCamera is { IsDestroyed: false } marker)
            {
                marker.Enabled = show;
            }

            if (show)
            {
                anchor.Position = playerCenterTransform!.Position;
                anchor.Rotation = MathUtil.FromEulerDegrees(euler);
            }
        }
    }

    protected override void LateUpdate()
    {
        // The warning stands in the middle of the window, whatever its size.
        if (AttentionTextObject is not { ActiveInHierarchy: true })
        {
            return;
        }

        var window = Engine.Backend.Window;
        var centre = new Vector2(window.Width / 2f, window.Height / 2f);
        Centre(JapaneseText, centre);
        Centre(EnglishText, centre);
    }

    private static void Centre(GameObject? text, Vector2 centre)
    {
        if (text?.GetComponent<ScreenText>() is { } screenText)
        {
            screenText.Position = centre;
        }
    }
}
