using System.Numerics;
using App.Damages;
using App.Damages.Effects;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;

namespace Bench.Combat;

/// <summary>
/// Hits shown as they are in play: each frame a few hits rent a burst and a number from the pools, which play and go back
/// by themselves; a camera watches so the numbers turn and scale. Steady once the pools hold every effect alive at once.
/// </summary>
public sealed class HitEffectsScenario : IFrameScenario
{
    private readonly GameHost _host;
    private readonly DamageEffectPool _bursts;
    private readonly DamageInformationEffectPool _numbers;
    private readonly int _hitsPerFrame;
    private int _hit;

    public HitEffectsScenario(int hitsPerFrame)
    {
        _hitsPerFrame = hitsPerFrame;
        _host = GameHost.Create();
        _host.Engine.Scenes.CreateScene("bench");
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1.6f, 4f);
        var settings = DamageEffectSettings.Load(new AssetDatabase(Path.Combine(AppContext.BaseDirectory, "content")));
        _bursts = new DamageEffectPool(settings.CreateBurstTemplate());
        _numbers = new DamageInformationEffectPool(settings.CreateNumberTemplate());
    }

    public void Frame()
    {
        for (var i = 0; i < _hitsPerFrame; i++)
        {
            var hit = _hit++;
            var info = new DamagedInfo(new Vector3((hit % 7) * 0.1f, 1f, 0.5f), hit % 4 == 0 ? DamagedType.Critical : DamagedType.Normal, DamageEffectType.Default, CueInfoList.Empty);
            var health = 5 + (hit % 120);
            _bursts.PlayAndReturn(health, info);
            _numbers.PlayAndReturn(health, info);
        }

        _host.Step();
    }

    public void Dispose()
    {
        _bursts.Dispose();
        _numbers.Dispose();
        _host.Dispose();
    }
}
