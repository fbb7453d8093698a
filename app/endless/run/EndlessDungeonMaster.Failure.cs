using Platform.Tasks;

namespace App.EndlessDungeon;

public sealed partial class EndlessDungeonMaster
{
    /// <summary>
    /// Ends the run after <paramref name="failure"/>, never on a black view: the failure is reported once (log and crash
    /// report), the run is left, the lobby loaded and the view lifted. The entries the stage scene and the counter start
    /// without awaiting end here, and the stage scene sends its own failures.
    /// </summary>
    public async ValueTask LeaveAfterFailure(Exception failure)
    {
        UnobservedExceptions.Report(failure);
        try
        {
            ExitFromEndlessDungeon();
            await RouteTo(_lobbySceneRoute);
        }
        catch (Exception e)
        {
            EndlessLog.Error($"After a failure of the run the lobby could not be loaded either: {e.Message}");
        }
        finally
        {
            await _blinder.Hide(FadeSecond, CancellationToken.None);
        }
    }
}
