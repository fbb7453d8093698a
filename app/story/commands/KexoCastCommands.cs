/*
 * Sequence commands that act on the cast: one sets or resets a facial expression, the other fires
 * an animator trigger. Both are filled in through Describe, checked by FindProblem, and run by
 * Execute, which repeats the reference check and throws if it fails. Neither waits for the face or
 * motion to finish before handing on to the runner.
 */
using App.BlendMeshControllers.Faces;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Commands;

namespace App.Sequences.CustomCommands;

/// <summary>Puts an expression on a face of the set, or the face's default one back when the command names none.</summary>
public sealed class SetKexoFace : IKexoCheckedCommand
{
    public BlendMeshController? BlendMeshController { get; set; }

    /// <summary>The expression; none puts the face's default back.</summary>
    public CharacterFacialProperties? FacialProperties { get; set; }

    public bool IsExecuteAndForget => false;

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var face = BlendMeshController.IsAlive() ? BlendMeshController : throw new InvalidOperationException($"{nameof(SetKexoFace)}: its face is missing.");
        if (FacialProperties is { } expression)
        {
            face.SetPropertiesBy(expression);
        }
        else
        {
            face.ResetProperties();
        }

        return new(runner.HandOn(notRequireNext));
    }

    /// <summary>
    /// The order matters: DefaultFace is read only once the controller is known to be alive. A
    /// missing expression is a problem only if the face has no default, since Execute would then
    /// have nothing to put back.
    /// </summary>
    public string? FindProblem()
        => !BlendMeshController.IsAlive() ? "it names no blendMeshController"
            : FacialProperties is null && BlendMeshController.DefaultFace is null ? $"it puts back the default face of '{BlendMeshController.GameObject.Name}', which has none"
            : null;

    /// <summary>
    /// The asset is read as NorivaCharacterFacialProperties, though the property accepts the wider
    /// CharacterFacialProperties.
    /// </summary>
    internal static void Describe(PrefabFields<SetKexoFace> fields) => fields
        .Reference<BlendMeshController>("blendMeshController", static (c, v) => c.BlendMeshController = v)
        .Asset<NorivaCharacterFacialProperties>("facialProperties", static (c, v) => c.FacialProperties = v);
}

/// <summary>Starts a motion of a character of the set by its animator trigger ("Talk", "Nod").</summary>
public sealed class PlayKexoMotion : IKexoCheckedCommand
{
    public Animator? Animator { get; set; }

    public string? Trigger { get; set; }

    public bool IsExecuteAndForget => false;

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var animator = Animator.IsAlive() ? Animator : throw new InvalidOperationException($"{nameof(PlayKexoMotion)}: its animator is missing.");
        // Only a null trigger throws here; blank or unknown names are caught by FindProblem alone.
        animator.SetTrigger(Trigger ?? throw new InvalidOperationException($"{nameof(PlayKexoMotion)}: it names no trigger."));
        return new(runner.HandOn(notRequireNext));
    }

    public string? FindProblem()
    {
        if (!Animator.IsAlive())
        {
            return "it names no animator";
        }

        if (string.IsNullOrWhiteSpace(Trigger))
        {
            return "it names no trigger";
        }

        var hash = Platform.Animation.Animator.StringToHash(Trigger);
        // Name and type must both match. With "Nod" as the trigger, an animator that has only a
        // "Talk" trigger, or a "Nod" parameter of another type, gets the message below.
        return Animator.Parameters.Any(p => p.NameHash == hash && p.Type == AnimatorParameterType.Trigger)
            ? null
            : $"the animator of '{Animator.GameObject.Name}' has no trigger \"{Trigger}\"";
    }

    internal static void Describe(PrefabFields<PlayKexoMotion> fields) => fields
        .Reference<Animator>("animator", static (c, v) => c.Animator = v)
        .String("trigger", static (c, v) => c.Trigger = v);
}
