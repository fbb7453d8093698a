namespace App.Systems.Options.SelectableOptions;

public static class ViewPointStepOptionExtension
{
    /// <summary>The short label of a turn step, the same in every language.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not one of the five steps.</exception>
    public static string ToLabelString(this ViewPointStepOption option) => option switch
    {
        ViewPointStepOption.Deg30 => "30°",
        ViewPointStepOption.Deg45 => "45°",
        ViewPointStepOption.Deg60 => "60°",
        ViewPointStepOption.Free => "Free",
        ViewPointStepOption.Deg22_5 => "22.5°",
        _ => throw new ArgumentOutOfRangeException(nameof(option), option, "Not a turn step."),
    };

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="value"/> is not 0 to 4.</exception>
    public static ViewPointStepOption FromInt(int value)
        => (uint)value <= (uint)ViewPointStepOption.Deg22_5
            ? (ViewPointStepOption)value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A turn step is 0 to 4.");
}
