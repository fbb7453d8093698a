using Platform.Engine;
using Platform.Hosting;

namespace Platform.Tests.Engine;

/// <summary>
/// The per-frame lists over many behaviours: the run reads behaviours some places ahead of the one it calls, so what a
/// callback does to those ahead (and behind) must still decide who runs, in the order they were enabled.
/// </summary>
public sealed class LongRunListTests : IDisposable
{
    private const int Count = 40;

    private readonly GameHost _host = GameHost.Create(o => o.FixedDeltaTime = 1f / 60f);
    private readonly List<string> _log = new();

    public LongRunListTests() => _host.Engine.Scenes.CreateScene("Test");

    public void Dispose() => _host.Dispose();

    public enum Act
    {
        SwitchOff,
        DestroyObject,
        DeactivateObject,
        SwitchOffAndOnAgain,
    }

    [Theory]
    [InlineData(10, 1, Act.SwitchOff)]
    [InlineData(10, 3, Act.SwitchOff)]
    [InlineData(10, 8, Act.SwitchOff)]
    [InlineData(10, 9, Act.SwitchOff)]
    [InlineData(10, 20, Act.SwitchOff)]
    [InlineData(10, -4, Act.SwitchOff)]
    [InlineData(30, 9, Act.SwitchOff)]
    [InlineData(36, 3, Act.SwitchOff)]
    [InlineData(10, 8, Act.DestroyObject)]
    [InlineData(0, 2, Act.DestroyObject)]
    [InlineData(10, 7, Act.DeactivateObject)]
    [InlineData(38, 1, Act.DeactivateObject)]
    [InlineData(10, 8, Act.SwitchOffAndOnAgain)]
    [InlineData(10, -3, Act.SwitchOffAndOnAgain)]
    public void What_an_update_does_to_another_decides_who_runs_this_frame_and_the_next(int actor, int offset, Act act)
    {
        var r = Recorders();
        var target = r[actor + offset];
        r[actor].OnUpdate = _ =>
        {
            switch (act)
            {
                case Act.SwitchOff:
                    target.Enabled = false;
                    break;
                case Act.DestroyObject:
                    EngineObject.Destroy(target.GameObject);
                    break;
                case Act.DeactivateObject:
                    target.GameObject.SetActive(false);
                    break;
                default:
                    target.Enabled = false;
                    target.Enabled = true;
                    break;
            }
        };

        var names = r.Select(x => x.Name).ToList();
        var frame = Updates();

        // One switched off ahead of its turn misses it, one behind already ran, and a destroyed one goes at the end of
        // the frame; switched on again, it goes last.
        var expected = names.ToList();
        if (offset > 0 && act != Act.DestroyObject)
        {
            expected.Remove(target.Name);
        }

        Assert.Equal(expected, frame);

        r[actor].OnUpdate = null;
        expected = names.ToList();
        expected.Remove(target.Name);
        if (act == Act.SwitchOffAndOnAgain)
        {
            expected.Add(target.Name);
        }

        Assert.Equal(expected, Updates());
    }

    [Fact]
    public void Behaviours_switched_on_during_the_run_wait_for_the_next_frame_and_holes_close_in_order()
    {
        var r = Recorders();
        var late = new List<Recorder>();
        r[5].OnUpdate = _ =>
        {
            // Every other one ahead goes, and two new ones come in behind the end of the list.
            for (var i = 6; i < Count; i += 2)
            {
                r[i].Enabled = false;
            }

            for (var i = 0; i < 2; i++)
            {
                var added = new GameObject($"new{i}").AddComponent<Recorder>();
                added.Label = added.Name;
                added.Log = _log;
                late.Add(added);
            }
        };

        var kept = r.Where((_, i) => i < 6 || i % 2 == 1).Select(x => x.Name).ToList();
        Assert.Equal(kept, Updates());

        r[5].OnUpdate = null;
        Assert.Equal([.. kept, "new0", "new1"], Updates());
    }

    private List<string> Updates()
    {
        _log.Clear();
        _host.Step();
        return [.. _log.Where(l => l.EndsWith(":update", StringComparison.Ordinal)).Select(l => l[..l.IndexOf(':', StringComparison.Ordinal)])];
    }

    private Recorder[] Recorders()
    {
        var recorders = Enumerable.Range(0, Count).Select(i => new GameObject($"b{i}").AddComponent<Recorder>()).ToArray();
        foreach (var recorder in recorders)
        {
            recorder.Label = recorder.Name;
            recorder.Log = _log;
        }

        // Their first frame starts them; the tests begin from a steady list.
        _host.Step();
        return recorders;
    }
}
