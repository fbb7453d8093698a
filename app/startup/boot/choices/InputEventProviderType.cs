namespace App.Systems;

/// <summary>Which controller input the build binds.</summary>
public enum InputEventProviderType
{
    AutoDetect = 0,
    PC = 1,
    OpenVR = 2,
    OVR = 3,
}
