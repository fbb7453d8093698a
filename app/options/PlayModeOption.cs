/*
 * Gives the posture that SettingsManager passes to the camera rig as a sitting flag.
 */
namespace App.Systems.Options.SelectableOptions;

public enum PlayModeOption
{
    Standing = 0,
    Sitting = 1,
}
