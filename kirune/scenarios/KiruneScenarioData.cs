namespace Tolvane.Kirunes;

/// <summary>One line of a scenario: who speaks, if anyone, and what.</summary>
public sealed class KiruneScenarioData
{
    public KiruneScenarioData(KiruneTalkerData? talkerData, KiruneMultiLanguageTextData textData)
    {
        ArgumentNullException.ThrowIfNull(textData);
        TalkerData = talkerData;
        TextData = textData;
    }

    public KiruneTalkerData? TalkerData { get; }

    public KiruneMultiLanguageTextData TextData { get; }
}
