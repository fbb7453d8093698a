namespace App.Quests;

/// <summary>The driver of the tailor's battle challenge; its two steps arrive with the tailor event.</summary>
public abstract class TailorQuestManager : BaseQuestManager
{
}
