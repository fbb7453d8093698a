using App.BlendMeshControllers.Faces;
using App.Talks.FreeTalks;
using App.Utilities.Extensions;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;

namespace App.Talks.Characters;

/// <summary>One model of a free-talk cast: its body triggers, its face presets and its voice.</summary>
public sealed class FreeTalkCharacter : Behaviour
{
    public FreeTalkCharacterType Type { get; set; }

    public bool HasFaceMeshController { get; set; }

    public Animator? BodyAnimator { get; set; }

    public BlendMeshController? FaceMeshController { get; set; }

    public AudioSource? CriAtomSource { get; set; }

    /// <summary>The talking model comes in with the resting face, not the mesh's bare shapes.</summary>
    protected override void Start()
    {
        if (HasFaceMeshController)
        {
            ResetAnimations();
        }
    }

    public void PlayAnimationBy(FreeTalkCharacterAnimationProperty animationProperty)
    {
        ArgumentNullException.ThrowIfNull(animationProperty);
        BodyAnimator?.SetTrigger(animationProperty.BodyAnimationTriggerName);
        if (HasFaceMeshController && animationProperty.FacialProperties is { } face)
        {
            FaceMeshController?.SetPropertiesBy(face);
        }
    }

    /// <summary>Plays the voice on the character's source; a character without one stays silent.</summary>
    public void PlaySound(FreeTalkSoundInfo soundInfo)
    {
        ArgumentNullException.ThrowIfNull(soundInfo);
        if (CriAtomSource is { } source)
        {
            source.PlayBy(soundInfo.CueInfo);
        }
    }

    public void StopSound() => CriAtomSource?.Stop();

    public void ResetAnimations() => FaceMeshController?.ResetProperties();
}
