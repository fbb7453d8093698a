/*
 * Gathers the seven view templates of the mode into one immutable value. Load reads the lobby's
 * and the result's texts and passes each lookup to the layout class that builds from it.
 */
using App.EndlessDungeon.Results;
using Platform.Assets;
using Platform.Engine;

namespace App.EndlessDungeon.Rankings;

/// <summary>The templates of the mode's lobby, rankings and result, as the mode's installer binds them.</summary>
public sealed record EndlessDungeonModalViews(
    GameObjectTemplate LobbyRootView,
    GameObjectTemplate DescriptionDialog,
    GameObjectTemplate EnterConfirmDialog,
    GameObjectTemplate RankingDialog,
    GameObjectTemplate ResultRootView,
    GameObjectTemplate SendScoreDialog,
    GameObjectTemplate RankingRollDialog)
{
    /// <exception cref="AssetNotFoundException">A texts file is missing.</exception>
    public static EndlessDungeonModalViews Load(AssetDatabase assets)
    {
        // Each lookup is loaded once and shared by the templates of its group.
        var lobby = EndlessDungeonLobbyLayout.Texts(assets);
        var result = EndlessDungeonResultLayout.Texts(assets);
        // The parameters all have the same type, so the compiler would not notice two swapped
        // arguments; keep this order equal to the record's.
        return new EndlessDungeonModalViews(
            EndlessDungeonLobbyLayout.RootView(lobby),
            EndlessDungeonLobbyLayout.DescriptionDialog(lobby),
            EndlessDungeonLobbyLayout.EnterConfirmDialog(lobby),
            EndlessDungeonLobbyLayout.RankingDialog(lobby),
            EndlessDungeonResultLayout.RootView(result),
            EndlessDungeonResultLayout.SendScoreDialog(result),
            EndlessDungeonResultLayout.RankingRollDialog(result));
    }
}
