namespace App.Systems.Options.SelectableOptions;

/// <summary>An older move setting: loaded, never read; every save writes <see cref="Walk"/>.</summary>
public enum MoveMethodOption
{
    Walk = 0,
    Holoport = 1,
}
