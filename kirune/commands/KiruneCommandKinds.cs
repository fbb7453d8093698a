/*
 * Builds the table that turns a "kind" name in a sequence file into a command object, together
 * with the readers for a list of commands and for a jump. Each entry pairs a name with a factory
 * for a blank command and a describer that binds the file's fields to that command's private
 * state. The constructor enters the library's kinds; a source then adds a game's through Register,
 * into the same table the list reader was built on. The CommandGroup and PlayScenario describers
 * receive this whole object, so they can reach the readers as well.
 */
using Platform.Assets;

namespace Tolvane.Kirunes.Commands;

/// <summary>
/// The command kinds that sequence files may write, each under its class name in the element's "kind": the library's
/// own, and those a game adds through <see cref="IKiruneCommandKindSource"/> before the first file loads.
/// </summary>
public sealed class KiruneCommandKinds
{
    /// <summary>
    /// Both readers are assigned before the Add calls because two describers are handed this
    /// object: whenever those run, even during Add itself, CommandList and JumpToInfo are already
    /// set.
    /// </summary>
    public KiruneCommandKinds()
    {
        Variants = new PrefabVariants<IKiruneSequenceCommand>("a command");
        // Wraps the Variants object itself while it is still empty. The entries below and those of
        // a game reach list reading only through that shared object, so the list must not be built
        // on a separate table.
        CommandList = PrefabValue.ArrayOf(PrefabValue.OneOf(Variants));
        JumpToInfo = PrefabValue.Record("a jump", static () => new JumpToInfo(), Commands.JumpToInfo.Describe);
        // The describer settles which fields get bound, so a kind with fields of its own needs the
        // most derived one. ShowBlackScreenWithTexture uses DescribeWithAlpha, which adds
        // textureAlpha to the texture and the four base screen fields; with
        // BaseScreenCommand.Describe the texture would stay null and the alpha 1.
        Variants
            .Add("Label", static () => new Label(), Label.Describe)
            .Add("JumpToLabel", static () => new JumpToLabel(), JumpToLabel.Describe)
            .Add("JumpToSequence", static () => new JumpToSequence(), JumpToSequence.Describe)
            .Add("CommandGroup", static () => new CommandGroup(), f => CommandGroup.Describe(f, this))
            .Add("StartParallelCommandsSection", static () => new StartParallelCommandsSection(), StartParallelCommandsSection.Describe)
            .Add("EndParallelCommandsSection", static () => new EndParallelCommandsSection(), static _ => { })
            .Add("WaitForSeconds", static () => new WaitForSeconds(), WaitForSeconds.Describe)
            .Add("WaitForTask", static () => new WaitForTask(), WaitForTask.Describe)
            .Add("Log", static () => new Log(), Log.Describe)
            .Add("SendMessage", static () => new SendMessage(), SendMessage.Describe)
            .Add("LoadScene", static () => new LoadScene(), SceneCommand.DescribeScene)
            .Add("UnloadScene", static () => new UnloadScene(), SceneCommand.DescribeScene)
            .Add("PlayScenario", static () => new PlayScenario(), f => PlayScenario.Describe(f, this))
            .Add("CloseDialogueWindow", static () => new CloseDialogueWindow(), CloseDialogueWindow.Describe)
            .Add("PlayBgmWithEngineAudioPlayer", static () => new PlayBgmWithEngineAudioPlayer(), EngineAudioClipCommand.DescribeClip)
            .Add("PlaySeWithEngineAudioPlayer", static () => new PlaySeWithEngineAudioPlayer(), EngineAudioClipCommand.DescribeClip)
            .Add("StopAudioWithEngineAudioPlayer", static () => new StopAudioWithEngineAudioPlayer(), EngineAudioSourceCommand.DescribeSource)
            .Add("PauseAudioWithEngineAudioPlayer", static () => new PauseAudioWithEngineAudioPlayer(), EngineAudioSourceCommand.DescribeSource)
            .Add("UnPauseAudioWithEngineAudioPlayer", static () => new UnPauseAudioWithEngineAudioPlayer(), EngineAudioSourceCommand.DescribeSource)
            .Add("PlayTimelineClip", static () => new PlayTimelineClip(), PlayTimelineClip.Describe)
            .Add("EndPlayTimelineClip", static () => new EndPlayTimelineClip(), EndPlayTimelineClip.Describe)
            .Add("ShowBlackScreen", static () => new ShowBlackScreen(), BaseScreenCommand.Describe)
            .Add("HideBlackScreen", static () => new HideBlackScreen(), BaseScreenCommand.Describe)
            .Add("ShowWhiteScreen", static () => new ShowWhiteScreen(), BaseScreenCommand.Describe)
            .Add("HideWhiteScreen", static () => new HideWhiteScreen(), BaseScreenCommand.Describe)
            .Add("ShowTextureScreen", static () => new ShowTextureScreen(), BaseTextureScreenCommand.DescribeTexture)
            .Add("HideTextureScreen", static () => new HideTextureScreen(), BaseScreenCommand.Describe)
            .Add("ShowBlackScreenWithTexture", static () => new ShowBlackScreenWithTexture(), ShowBlackScreenWithTexture.DescribeWithAlpha)
            .Add("ShowColorOverlay", static () => new ShowColorOverlay(), ShowColorOverlay.DescribeOverlay)
            .Add("HideColorOverlay", static () => new HideColorOverlay(), BaseScreenCommand.Describe)
            .Add("FadeOnMaterialEffector", static () => new FadeOnMaterialEffector(), FadeOnMaterialEffector.Describe);
    }

    /// <summary>Every kind, for a game to add its own with <see cref="PrefabVariants{TBase}.Add{T}"/>.</summary>
    public PrefabVariants<IKiruneSequenceCommand> Variants { get; }

    /// <summary>A list of commands, each of a known kind; null and unknown kinds are errors.</summary>
    public PrefabValue<IKiruneSequenceCommand[]> CommandList { get; }

    /// <summary>
    /// Read as a plain record, not through Variants, so a jump is not itself an entry of a command
    /// list.
    /// </summary>
    public PrefabValue<JumpToInfo> JumpToInfo { get; }
}

/// <summary>Adds a game's own commands to the kinds sequence files may write; bind it in the application context.</summary>
public interface IKiruneCommandKindSource
{
    /// <summary>
    /// The constructor has finished by the time an instance gets here, so the library's own names
    /// are already taken in the table.
    /// </summary>
    void Register(KiruneCommandKinds kinds);
}
