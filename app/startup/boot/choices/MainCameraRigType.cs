namespace App.Systems;

/// <summary>Which camera rig the build binds: the desktop one or the headset one.</summary>
public enum MainCameraRigType
{
    AutoDetect = 0,
    PC = 1,
    VR = 2,
}
