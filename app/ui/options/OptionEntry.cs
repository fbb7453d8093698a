namespace App.UI.Options;

/// <summary>One choice of an option row: its value and the label shown for it.</summary>
public readonly record struct OptionEntry<T>(T Value, string? Label);
