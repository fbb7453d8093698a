namespace App.Systems.Options.SelectableOptions;

/// <summary>Whether turning is smooth or stepped; not stored, it follows the turn step.</summary>
public enum ViewPointControlOption
{
    Seamless = 0,
    Stepping = 1,
}
