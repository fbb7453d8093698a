namespace App.Graphics.Photos;

/// <summary>What the camera item drives of the photo camera.</summary>
public interface ISnapShotCamera
{
    /// <summary>True from the start of a shot until it has ended, however it ended.</summary>
    bool IsSavingTexture { get; }

    void Activate();

    void DeActivate();

    ValueTask ShootPicture(CancellationToken cancellationToken);

    /// <summary>A stick's vertical axis: up narrows both cameras' view by 5 degrees per unit, within 10 to 70 degrees.</summary>
    void SetFovBy1DInput(float input);
}
