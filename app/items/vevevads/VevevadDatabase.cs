using System.Text.Json.Serialization;
using App.Items.EditorExtensions;
using App.Magics;
using App.Utilities.Content;
using Platform.Assets;

namespace App.Items.Vevevads.Data;

/// <summary>
/// The drinks by id (designer data). The file lists them; each is found under its own id, which the save keeps for the
/// drink in effect. Two drinks with one id, and a random drink that names no parameter drink, are refused at load.
/// </summary>
public sealed class VevevadDatabase
{
    /// <summary>Where the authored database lives in the content.</summary>
    public const string Address = "items/VevevadDatabase";

    [ItemDataDictionary]
    private readonly Dictionary<int, BaseVevevadMasterData> _contents = new();

    /// <summary>The listed drinks by id; of two with one id the first stays (the check reports the second).</summary>
    [JsonConstructor]
    public VevevadDatabase(IReadOnlyList<BaseVevevadMasterData>? vevevads)
    {
        Vevevads = vevevads is null ? [] : [.. vevevads];
        foreach (var vevevad in Vevevads)
        {
            if (vevevad is not null)
            {
                _contents.TryAdd(vevevad.Id, vevevad);
            }
        }
    }

    [JsonPropertyName("vevevads")]
    public IReadOnlyList<BaseVevevadMasterData> Vevevads { get; }

    /// <summary>Loads and checks the authored drinks, and resolves the random drinks' lists.</summary>
    /// <exception cref="AssetFormatException">The file cannot be read, or holds a drink the player cannot take.</exception>
    public static VevevadDatabase Load(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        return CheckedContent.Load<VevevadDatabase>(assets, ItemsJsonContext.Default, Address,
            database => database.FindProblem() ?? database.FindContentProblem(address => LocalizedTextCheck.NamesFile(assets, address)));
    }

    /// <summary>Whether the id can name a drink at all (above 0); the database is not consulted.</summary>
    public static bool IsValidId(int id) => id > 0;

    /// <summary>The drink of <paramref name="id"/>, or none.</summary>
    public BaseVevevadMasterData? GetVevevadById(int id) => _contents.GetValueOrDefault(id);

    /// <summary>Why the drinks cannot be used, naming the entry and field, or null; resolves the random drinks on the way.</summary>
    public string? FindProblem()
    {
        var seen = new Dictionary<int, int>();
        for (var i = 0; i < Vevevads.Count; i++)
        {
            var vevevad = Vevevads[i];
            if (vevevad is null)
            {
                return $"vevevads[{i}] is empty";
            }

            if (vevevad.FindProblem() is { } problem)
            {
                return $"vevevads[{i}] (id {vevevad.Id}): {problem}";
            }

            if (!seen.TryAdd(vevevad.Id, i))
            {
                return $"vevevads[{i}]: id {vevevad.Id} is used already by vevevads[{seen[vevevad.Id]}]";
            }
        }

        for (var i = 0; i < Vevevads.Count; i++)
        {
            if (Vevevads[i] is RandomParameterEffectVevevadMasterData random && random.Resolve(GetVevevadById) is { } problem)
            {
                return $"vevevads[{i}] (id {random.Id}): {problem}";
            }
        }

        return null;
    }

    /// <summary>What the shop and the menus need of every drink: texts, icon and cup.</summary>
    public string? FindContentProblem(Func<string, bool> namesFile)
    {
        for (var i = 0; i < Vevevads.Count; i++)
        {
            if (Vevevads[i].FindContentProblem(namesFile) is { } problem)
            {
                return $"vevevads[{i}] (id {Vevevads[i].Id}): {problem}";
            }
        }

        return null;
    }
}
