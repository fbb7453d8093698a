namespace App.UI;

/// <summary>The in-game message log; bound by the application base for the HUD to come.</summary>
public sealed class InGameMessageLogStore
{
    /// <summary>Empties the log; it keeps no messages yet.</summary>
    public void Clear()
    {
    }
}
