using App.Systems.Audio;

namespace App.Scenes.Title.UI;

/// <summary>The interface cues of the title screen.</summary>
internal static class TitleSounds
{
    /// <summary>The cue of going back a step.</summary>
    public static void PlayBack() => UISoundEffectPlayer.Play(kexo.UI.Cue.btn_down_b_rev);
}
