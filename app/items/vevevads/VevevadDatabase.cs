using System.Text.Json.Serialization;
using App.Players;
using App.Utilities.Content;
using Platform.Assets;

namespace App.Items.Vevevads;

/// <summary>The drinks by id (designer data).</summary>
public sealed class VevevadDatabase
{
    /// <summary>Where the authored database lives in the content.</summary>
    public const string Address = "items/VevevadDatabase";

    private readonly Dictionary<int, BaseVevevadMasterData> _byId = new();

    [JsonConstructor]
    public VevevadDatabase(IReadOnlyList<BaseVevevadMasterData>? vevevads)
    {
        Vevevads = vevevads is null ? [] : [.. vevevads];
        foreach (var vevevad in Vevevads)
        {
            if (vevevad is not null)
            {
                _byId.TryAdd(vevevad.Id, vevevad);
            }
        }
    }

    [JsonPropertyName("vevevads")]
    public IReadOnlyList<BaseVevevadMasterData> Vevevads { get; }

    /// <summary>Loads and checks the authored drinks.</summary>
    /// <exception cref="AssetFormatException">The file cannot be read, or holds a drink the player cannot take.</exception>
    public static VevevadDatabase Load(AssetDatabase assets)
        => CheckedContent.Load<VevevadDatabase>(assets, PlayerJsonContext.Default, Address, static database => database.FindProblem());

    /// <summary>The drink of <paramref name="itemId"/>, or none.</summary>
    public BaseVevevadMasterData? GetVevevadById(int itemId) => _byId.GetValueOrDefault(itemId);

    /// <summary>Why the database cannot be used, naming the entry and field, or null.</summary>
    public string? FindProblem()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < Vevevads.Count; i++)
        {
            var vevevad = Vevevads[i];
            if (vevevad is null)
            {
                return $"vevevads[{i}] is empty";
            }

            if (vevevad.FindProblem() is { } problem)
            {
                return $"vevevads[{i}]: {problem}";
            }

            if (!seen.Add(vevevad.Id))
            {
                return $"vevevads[{i}]: id {vevevad.Id} is used twice";
            }
        }

        return null;
    }
}
