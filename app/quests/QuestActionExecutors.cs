using Platform.Engine;

namespace App.Quests;

/// <summary>Scores a finished quest once the town has loaded; its content arrives with the quests.</summary>
public sealed class QuestCompleteActionExecutor : Behaviour
{
}

/// <summary>Handles a failed quest; its content arrives with the quests.</summary>
public sealed class QuestFailedActionExecutor : Behaviour
{
}

/// <summary>Scores the tailor's challenge; its content arrives with the quests.</summary>
public sealed class TailorChallengeQuestCompleteActionExecutor : Behaviour
{
}
