namespace App.Players.Cameras;

/// <summary>The sizes the rigs are built with, in metres.</summary>
public static class MainCameraRigDefaults
{
    /// <summary>The eye height the scenes are built for.</summary>
    public const float StandardHeight = 1.75f;

    /// <summary>How far the sitting mode lowers the correction: the rise of a seated player's eye to a standing one's.</summary>
    public const float UpAdditionalCameraPositionY = 0.45f;

    /// <summary>How far in front of the eye the modal UI stands.</summary>
    public const float ModalDistance = 1.5f;
}
