using App.Localizations;
using App.Players;
using App.Systems;
using App.Talks.Characters;
using Platform.Engine;
using Platform.Tasks;
using Tolvane.Brontal;
using Tolvane.Kirunes.Dialogues;

namespace App.Talks.FreeTalks;

/// <summary>The locked hashtable keyed by free-talk character.</summary>
public sealed class FreeTalkCharacterTypeKeyThreadSafeHashtable<TValue> : ThreadSafeHashtable<FreeTalkCharacterType, TValue>
{
    public FreeTalkCharacterTypeKeyThreadSafeHashtable(int capacity = 4, float loadFactor = 0.75f)
        : base(capacity, loadFactor)
    {
    }

    protected override bool KeyEquals(FreeTalkCharacterType key1, FreeTalkCharacterType key2) => key1 == key2;

    protected override int KeyGetHashCode(FreeTalkCharacterType key) => (int)key;
}

/// <summary>
/// Plays a place's conversation command by command: starts its cast's animations, plays the voices with each line and
/// shows the line in the player's free-talk window until the player advances.
/// </summary>
public sealed class FreeTalkSequencePlayer : Behaviour
{
    private FreeTalkCharacter[] _characters = [];
    private FreeTalkCharacterTypeKeyThreadSafeHashtable<FreeTalkCharacter>? _freeTalkCharacterTypeHashtable;

    /// <summary>The cast in authored order, which is the place's cast for matching conversations.</summary>
    public FreeTalkCharacter[] Characters
    {
        get => _characters;
        set => _characters = value ?? [];
    }

    public FreeTalkSequenceData? SequenceData { get; set; }

    public bool HasSequence => SequenceData is not null;

    public void AssignSequenceData(FreeTalkSequenceData? data) => SequenceData = data;

    /// <summary>Plays the conversation in the window of <paramref name="playerCore"/>'s avatar.</summary>
    /// <exception cref="InvalidOperationException">The avatar has no free-talk window.</exception>
    public ValueTask StartSequence(PlayerCore playerCore, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        var window = playerCore.AvatarManagerOrNone?.Components.FreeTalkDialogueSystem
            ?? throw new InvalidOperationException("The player's avatar has no free-talk window.");
        return StartSequence(window, cancellationToken);
    }

    /// <summary>
    /// Plays the conversation in <paramref name="window"/> and closes it, also when a command fails. Cancellation is
    /// seen between commands: a line being shown finishes first.
    /// </summary>
    public async ValueTask StartSequence(KiruneDialogueSystem window, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(window);
        var table = _freeTalkCharacterTypeHashtable ??= BuildTable();
        window.ChangeLanguageTo(GameMaster.Instance.CurrentLocale.GetLocaleId());
        try
        {
            for (var i = 0; i < (SequenceData?.Commands.Count ?? 0); i++)
            {
                if (cancellationToken.IsCancellationRequested)
                {
                    break;
                }

                var command = SequenceData!.Commands[i];
                PlayCharacterAnimationsBy(table, command.AnimationProperties);
                if (command.IsPlayScenario)
                {
                    await PlayScenario(window, command);
                }
            }
        }
        finally
        {
            // A failed line must not leave the window over the player's view.
            window.Close().Forget();
        }
    }

    protected override void OnDestroy() => _freeTalkCharacterTypeHashtable = null;

    // The first model of a type wins the table; voices still reach every model of it.
    private FreeTalkCharacterTypeKeyThreadSafeHashtable<FreeTalkCharacter> BuildTable()
    {
        var table = new FreeTalkCharacterTypeKeyThreadSafeHashtable<FreeTalkCharacter>(4, 0.75f);
        foreach (var character in _characters)
        {
            table.TryAdd(character.Type, character);
        }

        return table;
    }

    private static void PlayCharacterAnimationsBy(FreeTalkCharacterTypeKeyThreadSafeHashtable<FreeTalkCharacter> table, IReadOnlyList<FreeTalkCharacterAnimationProperty> properties)
    {
        foreach (var property in properties)
        {
            if (table.TryGetValue(property.TargetCharacterType, out var character))
            {
                character.PlayAnimationBy(property);
            }
        }
    }

    private async ValueTask PlayScenario(KiruneDialogueSystem window, FreeTalkSequenceCommand command)
    {
        var line = command.ScenarioData ?? throw new InvalidOperationException("A line command has no line.");
        PlaySoundBy(command.SoundInfoList);
        if (line.IsSelection)
        {
            // The answer leads nowhere: the conversation goes on whatever is chosen.
            await window.WaitChoiceSelection(line, -1f);
        }
        else
        {
            await window.Play(line, command.RestrictSkip, autoPlayToNext: false, talkerTransform: null, overrideEndIntervalSecondOnAuto: -1f);
        }
    }

    private void PlaySoundBy(IReadOnlyList<FreeTalkSoundInfo>? soundInfoList)
    {
        foreach (var character in _characters)
        {
            character.StopSound();
            if (soundInfoList is null)
            {
                continue;
            }

            foreach (var info in soundInfoList)
            {
                if (info.TargetCharacterType == character.Type)
                {
                    character.PlaySound(info);
                }
            }
        }
    }
}
