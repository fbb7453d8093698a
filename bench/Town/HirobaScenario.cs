using App.Towns;
using Platform.Engine;
using Platform.Hosting;

namespace Bench.Town;

/// <summary>
/// The real game in the square at noon, as "--debug --town Hiroba" takes it there (its announcements read on with Enter):
/// the district with its board, gate, counters, posters and townspeople, or (<c>empty</c>) the same square with only its ground and player manager
/// left, which is what the dressing costs a frame. Headless, 72 frames a second.
/// </summary>
public sealed class HirobaScenario : IFrameScenario
{
    private readonly string _data;
    private readonly GameHost _host;

    public HirobaScenario(bool empty)
    {
        _data = Title.PastSetUpDevice.Create();
        _host = TownRoad.BootToSquare(_data);
        if (empty)
        {
            _host.Run(() =>
            {
                var square = TownRoad.Find<TownPlayerManager>(_host)!.GameObject.Scene!;
                foreach (var root in square.GetRootGameObjects())
                {
                    foreach (var child in root.Transform.Children.ToArray())
                    {
                        if (child.GameObject.Name is not ("Ground" or "PlayerManager" or "Path"))
                        {
                            child.GameObject.SetActive(false);
                        }
                    }
                }
            });
        }

        // Two seconds: the fade-in is over and the townspeople idle.
        _host.Step(144);
    }

    public void Frame() => _host.Step();

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }
}
