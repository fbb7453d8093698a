namespace App.Chapters;

public abstract partial class BaseChapterManager
{
    /// <summary>
    /// Writes the running game into its slot at <paramref name="moment"/>, a point of the story that no quest's result
    /// saves. A failed write is logged and play goes on: nothing is lost from the running game, and the next save keeps it.
    /// </summary>
    protected async ValueTask SaveGame(string moment)
    {
        try
        {
            await Services.Saver.SaveCurrentGameToCurrentGameSaveData();
            Console?.LogDebug($"[Chapter] The game is saved at {moment}.");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Console?.LogWarning($"[Chapter] The game could not be saved at {moment}; the next save keeps it: {e.Message}");
        }
    }
}
