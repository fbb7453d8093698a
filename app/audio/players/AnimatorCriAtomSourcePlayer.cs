using App.Utilities.Extensions;
using Platform.Audio;
using Platform.Engine;

namespace App.Systems.Audio;

/// <summary>Plays and stops the sounds that an object's animation events name (see <see cref="PlaySoundRequest"/>).</summary>
public sealed class AnimatorCriAtomSourcePlayer : Behaviour
{
    public CriAtomSourceProvider? CriAtomSourceProvider { get; set; }

    /// <summary>Plays the named cue on the named source; a malformed text, no sheet or a sheet not loaded plays nothing.</summary>
    public void PlaySoundBy(string requestString)
    {
        var request = PlaySoundRequest.ParseBy(requestString);
        if (!request.IsValid)
        {
            return;
        }

        var source = SourceAt(request.SoundPlayerIndex);
        var sheet = (CueSheet)request.CueSheetId;
        if (sheet.ToCueSheetInfo().IsEmpty())
        {
            return;
        }

        if (CueSheetLoader.For(Engine).GetAcbFor(sheet) is not { } acb)
        {
            return;
        }

        source.PlayBy(acb, request.CueId);
    }

    /// <summary>Stops every sound of the source at <paramref name="soundPlayerIndex"/>.</summary>
    public void Stop(int soundPlayerIndex) => SourceAt(soundPlayerIndex).Stop();

    private AudioSource SourceAt(int index)
    {
        var sources = (CriAtomSourceProvider ?? throw new InvalidOperationException(
            $"The animation sound player on '{GameObject.Name}' has no source provider.")).CriAtomSources;
        if ((uint)index >= (uint)sources.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{GameObject.Name}' has {sources.Length} sound sources for its animation events.");
        }

        return sources[index];
    }
}
