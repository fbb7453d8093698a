using System.Globalization;
using System.Numerics;
using App.Enemies;

namespace Flows;

/// <summary>
/// One line a frame of a scripted fight (frame, his health, hers, positions rounded, his rounds in the air), written
/// only when VORLEN_FIGHT_TRACE names a file: two runs' files diffed show the first frame where they part.
/// </summary>
internal sealed class FightTrace : IDisposable
{
    private readonly StreamWriter _writer;

    private FightTrace(string path) => _writer = new StreamWriter(path);

    public static FightTrace? FromEnvironment()
        => Environment.GetEnvironmentVariable("VORLEN_FIGHT_TRACE") is { Length: > 0 } path ? new FightTrace(path) : null;

    public void Write(DesktopPlayer game, EnemyCore boss, int rounds)
    {
        var bossHealth = boss.IsDisposed ? 0f : boss.ParameterManager!.CurrentParameter.Health;
        var bossAt = boss.IsDisposed ? Vector3.Zero : boss.Transform.Position;
        var head = game.Engine.Rendering.MainCamera!.Transform.Position;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{game.Engine.Time.FrameCount} boss={bossHealth:0.##} her={game.Health:0.##} at={Round(bossAt)} head={Round(head)} rounds={rounds}"));
    }

    public void Dispose() => _writer.Dispose();

    private static string Round(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.00},{v.Y:0.00},{v.Z:0.00}");
}
