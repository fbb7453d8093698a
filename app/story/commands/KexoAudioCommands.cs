/*
 * Sequence commands that start and stop the game's music and sound effects, with the checks they
 * share. Each command's Describe maps the keys of a sequence file to its properties, and
 * FindProblem then reports a missing scene reference as text. Execute looks the same reference up
 * again through KexoAudioCommandChecks, which throws instead of reporting, makes one call on the
 * manager or source, and returns what the runner's HandOn gives. The commands keep no state beyond
 * the properties filled in from the file.
 */
using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Commands;

namespace App.Sequences.CustomCommands;

/// <summary>A scenario command of the game's own, checked when its scene loads: <see cref="FindProblem"/> says what its file left out.</summary>
public interface IKexoCheckedCommand : IKiruneSequenceCommand
{
    /// <summary>What the command lacks to run, or none.</summary>
    string? FindProblem();
}

/// <summary>A scenario command of the game's own audio.</summary>
public interface IKexoAudioCommand : IKexoCheckedCommand;

/// <summary>Plays a music cue through the game's music manager; a cue already sounding goes on.</summary>
public sealed class PlayKexoBGM : IKexoAudioCommand
{
    public BgmManagerProvider? BgmManagerProvider { get; set; }

    /// <summary>
    /// Not covered by FindProblem: if the file leaves it out, it keeps the enum's zero value and
    /// that cue is the one requested.
    /// </summary>
    public kexo.BGM.Cue PlayCue { get; set; }

    public bool IsExecuteAndForget => false;

    /// <summary>
    /// Finishes synchronously: the cue is requested and the result is wrapped in a completed
    /// ValueTask, so nothing here waits for the music and the token is not read.
    /// </summary>
    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        // Manager throws before Play is reached when the provider or its manager is missing, and
        // the command's name goes into the message.
        KexoAudioCommandChecks.Manager(BgmManagerProvider, nameof(PlayKexoBGM)).Play(PlayCue);
        return new(runner.HandOn(notRequireNext));
    }

    /// <summary>
    /// Checks the provider only. One that is alive but has not been given its manager passes here
    /// and throws in Execute.
    /// </summary>
    public string? FindProblem() => KexoAudioCommandChecks.ProviderProblem(BgmManagerProvider);

    /// <summary>
    /// The quoted keys are what sequence files write, so renaming one breaks files that use it.
    /// ProviderProblem quotes the same key in its message.
    /// </summary>
    internal static void Describe(PrefabFields<PlayKexoBGM> fields) => fields
        .Reference<BgmManagerProvider>("bgmManagerProvider", static (c, v) => c.BgmManagerProvider = v)
        .Enum<kexo.BGM.Cue>("playCue", static (c, v) => c.PlayCue = v);
}

/// <summary>Stops the game's music.</summary>
public sealed class StopKexoBGM : IKexoAudioCommand
{
    public BgmManagerProvider? BgmManagerProvider { get; set; }

    public bool IsExecuteAndForget => false;

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        KexoAudioCommandChecks.Manager(BgmManagerProvider, nameof(StopKexoBGM)).Stop();
        return new(runner.HandOn(notRequireNext));
    }

    public string? FindProblem() => KexoAudioCommandChecks.ProviderProblem(BgmManagerProvider);

    internal static void Describe(PrefabFields<StopKexoBGM> fields) => fields
        .Reference<BgmManagerProvider>("bgmManagerProvider", static (c, v) => c.BgmManagerProvider = v);
}

/// <summary>Plays one cue of a loaded cue sheet on a sound source of the scene; a sheet not loaded plays nothing.</summary>
public sealed class PlayKexoSe : IKexoAudioCommand
{
    public AudioSource? SoundSource { get; set; }

    public CueSheet PlayCueSheet { get; set; }

    /// <summary>
    /// Picks the cue within PlayCueSheet; stays 0 when the file leaves it out, which FindProblem
    /// does not report.
    /// </summary>
    public int PlayCueId { get; set; }

    public bool IsExecuteAndForget => false;

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var source = KexoAudioCommandChecks.Source(SoundSource, nameof(PlayKexoSe));
        // The source has to be resolved first, because its Engine selects the CueSheetLoader that
        // is asked for the sheet.
        source.PlayBy(CueSheetLoader.For(source.Engine).GetAcbFor(PlayCueSheet), PlayCueId);
        return new(runner.HandOn(notRequireNext));
    }

    public string? FindProblem() => KexoAudioCommandChecks.SourceProblem(SoundSource);

    internal static void Describe(PrefabFields<PlayKexoSe> fields) => fields
        .Reference<AudioSource>("soundSource", static (c, v) => c.SoundSource = v)
        .Enum<CueSheet>("playCueSheet", static (c, v) => c.PlayCueSheet = v)
        .Int("playCueId", static (c, v) => c.PlayCueId = v);
}

/// <summary>Stops what a sound source of the scene plays.</summary>
public sealed class StopKexoSe : IKexoAudioCommand
{
    public AudioSource? SoundSource { get; set; }

    public bool IsExecuteAndForget => false;

    public ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        // Stops the source as a whole, with no cue named, so it does not matter which command
        // started the sound.
        KexoAudioCommandChecks.Source(SoundSource, nameof(StopKexoSe)).Stop();
        return new(runner.HandOn(notRequireNext));
    }

    public string? FindProblem() => KexoAudioCommandChecks.SourceProblem(SoundSource);

    internal static void Describe(PrefabFields<StopKexoSe> fields) => fields
        .Reference<AudioSource>("soundSource", static (c, v) => c.SoundSource = v);
}

/// <summary>
/// Two forms of each check: the Problem methods return text for a load-time report, while Manager
/// and Source return a usable object or throw while the sequence runs.
/// </summary>
internal static class KexoAudioCommandChecks
{
    /// <summary>
    /// The text has no subject of its own and does not name the command, so the caller has to say
    /// which one "it" is.
    /// </summary>
    public static string? ProviderProblem(BgmManagerProvider? provider) => provider.IsAlive() ? null : "it names no bgmManagerProvider";

    public static string? SourceProblem(AudioSource? source) => source.IsAlive() ? null : "it names no soundSource";

    public static IBgmManager Manager(BgmManagerProvider? provider, string command)
    {
        if (!provider.IsAlive())
        {
            throw new InvalidOperationException($"{command}: its music manager provider is missing.");
        }

        // The provider object can exist before its manager has been set; this separate message,
        // with the object's name, tells that case from a missing provider.
        return provider.BgmManager ?? throw new InvalidOperationException($"{command}: the music manager provider on '{provider.GameObject.Name}' was never given its manager.");
    }

    public static AudioSource Source(AudioSource? source, string command)
        => source.IsAlive() ? source : throw new InvalidOperationException($"{command}: its sound source is missing.");
}
