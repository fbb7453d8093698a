namespace App.Systems.Options.SelectableOptions;

/// <summary>The turn step. The numbers are stored, so 22.5 degrees comes after <see cref="Free"/>.</summary>
public enum ViewPointStepOption
{
    Deg30 = 0,
    Deg45 = 1,
    Deg60 = 2,
    Free = 3,
    Deg22_5 = 4,
}
