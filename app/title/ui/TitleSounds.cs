namespace App.Scenes.Title.UI;

/// <summary>The interface cues of the title screen.</summary>
internal static class TitleSounds
{
    /// <summary>The cue of going back a step.</summary>
    public static void PlayBack()
    {
    }
}
