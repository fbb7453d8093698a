/*
 * Carries a speaker's name text, set once at construction with no way to replace it.
 */
namespace Tolvane.Kirunes;

/// <summary>A speaker of scenario lines.</summary>
public sealed class KiruneTalkerData
{
    public KiruneTalkerData(KiruneMultiLanguageTextData nameTextData)
    {
        // Throwing here means NameTextData is never null on a built talker.
        ArgumentNullException.ThrowIfNull(nameTextData);
        NameTextData = nameTextData;
    }

    public KiruneMultiLanguageTextData NameTextData { get; }
}
