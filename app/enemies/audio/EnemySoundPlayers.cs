using Platform.Assets;
using Platform.Audio;
using Platform.Engine;

namespace App.Enemies.Sounds;

/// <summary>One authored cue of the enemy's sheet on one positioned source; the tree's sound task plays it.</summary>
public abstract class BaseEnemySoundPlayer : Behaviour
{
    public EnemySoundPlayerProxy? SoundPlayerProxy { get; set; }

    public AudioSource? SoundSource { get; set; }

    /// <summary>The cue, as its sheet numbers it.</summary>
    protected abstract int CueId { get; }

    /// <summary>Plays the cue; nothing without a proxy, a source or a loaded sheet.</summary>
    public void Play()
    {
        if (SoundPlayerProxy is { IsDestroyed: false } proxy && SoundSource is { IsDestroyed: false } source)
        {
            proxy.PlaySoundEffectBy(source, CueId);
        }
    }

    protected static PrefabFields<T> DescribeCommonFields<T>(PrefabFields<T> fields)
        where T : BaseEnemySoundPlayer
        => fields
            .Reference<EnemySoundPlayerProxy>("soundPlayerProxy", static (c, v) => c.SoundPlayerProxy = v)
            .Reference<AudioSource>("soundSource", static (c, v) => c.SoundSource = v);
}

/// <summary>A cue of the crab's sheet, by its name.</summary>
public sealed class CrabSoundPlayer : BaseEnemySoundPlayer, IPrefabComponent<CrabSoundPlayer>
{
    public kexo.Crab.Cue Cue { get; set; }

    protected override int CueId => (int)Cue;

    public static void DescribePrefabFields(PrefabFields<CrabSoundPlayer> fields)
        => DescribeCommonFields(fields).Enum<kexo.Crab.Cue>("cue", static (c, v) => c.Cue = v);
}

/// <summary>A cue of the rogue's sheet, by its name.</summary>
public sealed class RogueSoundPlayer : BaseEnemySoundPlayer, IPrefabComponent<RogueSoundPlayer>
{
    public kexo.Rogue.Cue Cue { get; set; }

    protected override int CueId => (int)Cue;

    public static void DescribePrefabFields(PrefabFields<RogueSoundPlayer> fields)
        => DescribeCommonFields(fields).Enum<kexo.Rogue.Cue>("cue", static (c, v) => c.Cue = v);
}

/// <summary>A cue of any enemy's sheet, by its number.</summary>
public sealed class SimpleEnemySoundPlayer : BaseEnemySoundPlayer, IPrefabComponent<SimpleEnemySoundPlayer>
{
    public int CueIdValue { get; set; }

    protected override int CueId => CueIdValue;

    public static void DescribePrefabFields(PrefabFields<SimpleEnemySoundPlayer> fields)
        => DescribeCommonFields(fields).Int("cueId", static (c, v) => c.CueIdValue = v >= 0 ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "Cue ids are 0 or more."));
}
