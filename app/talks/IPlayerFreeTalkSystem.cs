namespace App.Talks;

/// <summary>The player's free talks with townspeople, as the player's states end them.</summary>
public interface IPlayerFreeTalkSystem
{
    /// <summary>Clears the talking flag.</summary>
    void EndTalk();
}
