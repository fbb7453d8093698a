using System.Runtime.CompilerServices;
using App.Utilities.Extensions;
using Platform.Audio;
using Platform.Engine;
using Cue = kexo.UI.Cue;

namespace App.Systems.Audio;

/// <summary>
/// Plays the interface sounds of menus, title pages, shops and modal views on one shared, unpositioned player per engine
/// (so one for the game). Every call starts a new playback; earlier ones play on.
/// </summary>
public static class UISoundEffectPlayer
{
    private static readonly ConditionalWeakTable<Engine, SharedPlayer> Players = new();

    /// <summary>Plays a cue of the UI sheet; nothing sounds while the sheet is not loaded.</summary>
    public static void Play(Cue cue) => Players.GetValue(EngineContext.Current, static e => new SharedPlayer(e)).Play(cue);

    private sealed class SharedPlayer
    {
        private readonly Engine _engine;
        private readonly AudioPlayer _player;
        private AudioBank? _acb;

        public SharedPlayer(Engine engine)
        {
            _engine = engine;
            _player = new AudioPlayer(engine.Audio);
        }

        public void Play(Cue cue)
        {
            _acb ??= CueSheetLoader.For(_engine).GetAcbFor(CueSheet.UI);
            _player.PlayBy(_acb, (int)cue);
        }
    }
}
