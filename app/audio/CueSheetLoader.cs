using System.Runtime.CompilerServices;
using Platform.Audio;
using Platform.Engine;

namespace App.Systems.Audio;

/// <summary>
/// The one way the game loads and releases cue sheets and finds their banks. Every loader of an engine works on that
/// engine's single <see cref="CueSheetAcbStore"/>, made at first use and kept while the engine runs (the game has one
/// engine, tests several side by side), so a load through one is a load for all.
/// </summary>
/// <remarks>
/// Start-up loads the resident and dungeon sets once and keeps them. Every other holder (routes, dungeons, sequences,
/// single components) loads and releases in pairs; the counts belong to no holder, so an extra release by one can remove
/// a sheet another still plays from.
/// </remarks>
public sealed class CueSheetLoader : ICueSheetLoader
{
    private static readonly ConditionalWeakTable<Engine, CueSheetLoader> Loaders = new();

    /// <summary>A loader over <paramref name="store"/>; the game uses <see cref="For"/>.</summary>
    public CueSheetLoader(CueSheetAcbStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        CueSheetAcbStore = store;
    }

    /// <summary>A loader over the engine's shared store (the form the container builds).</summary>
    public CueSheetLoader(Engine engine)
        : this(For(engine).CueSheetAcbStore)
    {
    }

    /// <summary>The loader of the engine running on this thread.</summary>
    public static CueSheetLoader Shared => For(EngineContext.Current);

    public CueSheetAcbStore CueSheetAcbStore { get; }

    /// <summary>The sheets with a load outstanding.</summary>
    public IReadOnlyCollection<CueSheet> Loaded => CueSheetAcbStore.Loaded;

    /// <summary>The loader of <paramref name="engine"/>, whose store registers sheets with the engine's audio system.</summary>
    public static CueSheetLoader For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Loaders.GetValue(engine, static e => new CueSheetLoader(new CueSheetAcbStore(e.Audio.CueSheets, e.Console.LogWarning)));
    }

    public int ReferenceCountOf(CueSheet cueSheet) => CueSheetAcbStore.ReferenceCountOf(cueSheet);

    public void LoadCueSheetBy(CueSheet cueSheet) => CueSheetAcbStore.TryLoad(cueSheet);

    public void LoadCueSheetBy(CueSheet[]? cueSheets)
    {
        if (cueSheets is not null)
        {
            LoadAll(cueSheets);
        }
    }

    /// <summary>One load of each distinct sheet; none does nothing.</summary>
    public void LoadCueSheetBy(RequireCueSheets? requireCueSheets)
    {
        if (requireCueSheets is not null)
        {
            LoadAll(requireCueSheets.GetDistinctValues());
        }
    }

    public void UnloadCueSheetBy(CueSheet cueSheet) => CueSheetAcbStore.TryUnload(cueSheet);

    public void UnloadCueSheetBy(CueSheet[]? cueSheets)
    {
        if (cueSheets is not null)
        {
            UnloadAll(cueSheets);
        }
    }

    /// <summary>One release of each distinct sheet; none does nothing.</summary>
    public void UnloadCueSheetBy(RequireCueSheets? requireCueSheets)
    {
        if (requireCueSheets is not null)
        {
            UnloadAll(requireCueSheets.GetDistinctValues());
        }
    }

    /// <summary>The bank of a loaded sheet; none for a sheet not loaded (and for one whose files could not be read).</summary>
    public AudioBank? GetAcbFor(CueSheet cueSheet) => CueSheetAcbStore.TryGetValue(cueSheet, out var acb) ? acb : null;

    public void LoadResidentCueSheets() => LoadAll(CueSheetDefines.ResidentCueSheets);

    public void LoadDungeonCueSheets() => LoadAll(CueSheetDefines.DungeonCueSheets);

    public void UnloadDungeonCueSheets() => UnloadAll(CueSheetDefines.DungeonCueSheets);

    private void LoadAll(IEnumerable<CueSheet> cueSheets)
    {
        foreach (var sheet in cueSheets)
        {
            CueSheetAcbStore.TryLoad(sheet);
        }
    }

    private void UnloadAll(IEnumerable<CueSheet> cueSheets)
    {
        foreach (var sheet in cueSheets)
        {
            CueSheetAcbStore.TryUnload(sheet);
        }
    }
}
