namespace App.EndlessDungeon.Results;

/// <summary>A run's score as four parts; the total is their plain 32-bit sum.</summary>
public readonly struct EndlessDungeonScoreData
{
    public EndlessDungeonScoreData(int eliminateEnemyScore, int eliminateEnemyBuffBonusScore, int timeBonusScore, int actionPointBonusScore)
    {
        EliminateEnemyScore = eliminateEnemyScore;
        EliminateEnemyBuffBonusScore = eliminateEnemyBuffBonusScore;
        TimeBonusScore = timeBonusScore;
        ActionPointBonusScore = actionPointBonusScore;
    }

    public int EliminateEnemyScore { get; }

    public int EliminateEnemyBuffBonusScore { get; }

    public int TimeBonusScore { get; }

    public int ActionPointBonusScore { get; }

    public int TotalScore => unchecked(EliminateEnemyScore + EliminateEnemyBuffBonusScore + TimeBonusScore + ActionPointBonusScore);
}

/// <summary>A request to add to the run's score; nothing sends or hears it yet.</summary>
public readonly struct AddEndlessDungeonScoreRequest
{
    public AddEndlessDungeonScoreRequest(int score) => Score = score;

    public int Score { get; }
}

/// <summary>A run's result: its score and the best score stored before it.</summary>
public readonly struct EndlessDungeonResultData
{
    public EndlessDungeonResultData(EndlessDungeonScoreData score, int lastHighScore)
    {
        Score = score;
        LastHighScore = lastHighScore;
    }

    public EndlessDungeonScoreData Score { get; }

    public int LastHighScore { get; }

    /// <summary>True for a new best: an equal total is not one.</summary>
    public bool IsUpdated => LastHighScore < Score.TotalScore;
}
