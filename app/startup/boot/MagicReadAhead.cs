using App.Magics;
using App.Utilities.Content;
using Platform.Assets;
using Platform.Engine;

namespace App.Systems.Boot;

/// <summary>
/// Reads what the magic database is made from (its file, each magic's master data and the prefabs of every level) a few
/// prefabs per frame, and holds it until disposed, so that <see cref="MagicDatabase.Load"/> then finds it all loaded:
/// alone, that load fills one frame for a fifth of a second. A file that cannot be read is left to that load, which
/// reports it with the magic and the field at fault.
/// </summary>
public sealed class MagicReadAhead : IDisposable
{
    /// <summary>Prefabs read in one frame: a few milliseconds each.</summary>
    public const int PrefabsPerFrame = 8;

    private readonly List<IDisposable> _handles = new();

    /// <summary>How many files are held.</summary>
    public int HeldCount => _handles.Count;

    /// <summary>Reads the files: the database and the master data in one frame, then <see cref="PrefabsPerFrame"/> prefabs a frame.</summary>
    public IEnumerable<SceneBuildYield> Read(AssetDatabase assets)
    {
        var prefabs = ReadRecords(assets);
        for (var i = 0; i < prefabs.Count; i++)
        {
            if (i % PrefabsPerFrame == 0)
            {
                yield return SceneBuildYield.NextFrame;
            }

            TryLoad<Prefab>(assets, prefabs[i]);
        }
    }

    /// <summary>
    /// Reads the database and the master data into a database of the caller's own and lets them go, so that their
    /// parsing code is compiled when the real read comes. The prefabs are left out: loading one builds a copy of it.
    /// </summary>
    public static void RehearseRecords(AssetDatabase assets)
    {
        using var rehearsal = new MagicReadAhead();
        rehearsal.ReadRecords(assets);
    }

    // The prefabs the magics' levels name, in the database's order.
    private List<string> ReadRecords(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        CheckedContent.Register(assets, MagicJsonContext.Default);
        var prefabs = new List<string>();
        if (TryLoad<MagicDatabaseFile>(assets, MagicDatabase.Address) is { } file)
        {
            foreach (var (_, address) in file.Contents.OrderBy(static p => p.Key))
            {
                if (TryLoad<MagicMasterDataRecord>(assets, address) is { LevelMagicPrefabs: { } levels })
                {
                    prefabs.AddRange(levels);
                }
            }
        }

        return prefabs;
    }

    public void Dispose()
    {
        foreach (var handle in _handles)
        {
            handle.Dispose();
        }

        _handles.Clear();
    }

    private T? TryLoad<T>(AssetDatabase assets, string? address)
        where T : class
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            return null;
        }

        try
        {
            var handle = assets.Load<T>(address);
            _handles.Add(handle);
            return handle.Asset;
        }
        catch (Exception e) when (e is AssetNotFoundException or AssetFormatException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // The database's own load reports it.
            return null;
        }
    }
}
