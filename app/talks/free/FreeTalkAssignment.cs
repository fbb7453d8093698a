using Platform.Engine;

namespace App.Talks.FreeTalks;

/// <summary>One place whose conversation is chosen at random: its cast is its sequence player's, in order.</summary>
public sealed class FreeTalkAssigner : Behaviour
{
    private FreeTalkCharacterType[]? _cachedCharacterTypes;

    public FreeTalkSequencePlayer? SequencePlayer { get; set; }

    /// <summary>The cast, read once at the first call.</summary>
    public IReadOnlyList<FreeTalkCharacterType> GetCharacterTypes()
        => _cachedCharacterTypes ??= [.. Player.Characters.Select(static c => c.Type)];

    public void Assign(FreeTalkSequenceData sequence) => Player.AssignSequenceData(sequence);

    private FreeTalkSequencePlayer Player
        => SequencePlayer ?? throw new InvalidOperationException($"The free-talk assigner on '{GameObject.Name}' has no sequence player.");
}

/// <summary>
/// Gives each place a conversation for its exact cast and the chapter, drawn without repeats from a shuffle of the
/// database; a place for which none is left keeps the conversation it had.
/// </summary>
public sealed class RandomFreeTalkAssignExecutor : Behaviour
{
    private FreeTalkAssigner[] _assigners = [];

    public FreeTalkAssigner[] Assigners
    {
        get => _assigners;
        set => _assigners = value ?? [];
    }

    /// <summary>The shuffle's source; the engine's when none is given.</summary>
    public Random? RandomSource { get; set; }

    public void Execute(FreeTalkSequenceDatabase database, int currentChapterIndex)
    {
        ArgumentNullException.ThrowIfNull(database);
        var casts = _assigners.Select(static a => a.GetCharacterTypes()).ToArray();
        var random = RandomSource ?? EngineContext.Random;
        var list = database.DataList.Select(d => (Key: new UInt128((ulong)random.NextInt64(), (ulong)random.NextInt64()), Data: d))
            .OrderBy(static p => p.Key)
            .Select(static p => p.Data)
            .ToList();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].IsMatchCondition(casts, currentChapterIndex))
            {
                list.RemoveAt(i);
            }
        }

        foreach (var assigner in _assigners)
        {
            if (PopMatchCharacterTypesDataFrom(list, assigner.GetCharacterTypes()) is { } data)
            {
                assigner.Assign(data);
            }
        }
    }

    /// <summary>The first conversation of <paramref name="list"/> for exactly this cast, taken out of it; none when there is none.</summary>
    public static FreeTalkSequenceData? PopMatchCharacterTypesDataFrom(List<FreeTalkSequenceData> list, IReadOnlyList<FreeTalkCharacterType> characterTypes)
    {
        ArgumentNullException.ThrowIfNull(list);
        var index = list.FindIndex(d => d.IsMatchCharacterTypes(characterTypes));
        if (index < 0)
        {
            return null;
        }

        var data = list[index];
        list.RemoveAt(index);
        return data;
    }
}
