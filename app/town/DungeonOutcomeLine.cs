using App.Dungeons;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.UI;

namespace App.Towns;

/// <summary>
/// The line above the arrival point that says how the dungeon she just came back from ended (won or lost), until the
/// town's own result screens say it; hidden when she came from elsewhere.
/// </summary>
public sealed class DungeonOutcomeLine : Behaviour
{
    private static readonly Color ClearedColor = new(1f, 0.84f, 0.4f);
    private static readonly Color DefeatedColor = new(1f, 0.45f, 0.42f);

    public Text? OutcomeText { get; set; }

    /// <summary>How the dungeon she just left ended; none when she came from elsewhere.</summary>
    public DungeonOutcome Outcome { get; private set; }

    [Inject]
    public void Contract([InjectOptional] DungeonOutcomeNotice? outcome = null)
    {
        Outcome = outcome?.Take() ?? DungeonOutcome.None;
        if (OutcomeText is { } text)
        {
            text.GameObject.SetActive(Outcome != DungeonOutcome.None);
            text.Color = Outcome == DungeonOutcome.Cleared ? ClearedColor : DefeatedColor;
        }
    }
}
