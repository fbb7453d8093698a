/*
 * Drives the letter receiver through a host set up for each test, and checks what marker 0 shows
 * and marker 1 removes. The constructor wires a receiver to a test modal and the letter prefab,
 * then steps one frame so the tests start from a running scene. The tests send markers or start
 * the open task, advance the host's time and read the receiver's open letter and its alpha. Engine
 * work goes through the host's Run, and frames pass only when a test steps.
 */
using System.Reflection;
using App.Localizations;
using App.Players.Cameras;
using App.Scenes.Sequence.Kirunes.MessageBuses;
using App.Systems;
using App.Systems.Boot;
using App.Tests.UI;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.UI;

namespace App.Tests.Story.Buses;

/// <summary>The Zevodad's letter, opened and closed by markers 0 and 1 on the common dialog layer, in the player's language.</summary>
public sealed class LetterMomentTests : IDisposable
{
    private const string LetterAddress = "prefabs/story/letters/zevodad_letter";
    private readonly GameHost _host = GameHost.Create(o => o.Installers.Add(new StartupServicesInstaller()));
    private readonly Ep9_1MessageReceiver _receiver;

    public LetterMomentTests()
    {
        _receiver = _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Story");
            var rig = PCMainCameraRig.Create(new GameObject("Rig"));
            var modal = ModalTestKit.Create(_host, rig.Camera, null, out _);
            var holder = new GameObject("Letter");
            // The holder stays inactive while the component is added, so the letter template and
            // the modal are in place before the receiver becomes active.
            holder.SetActive(false);
            var receiver = holder.AddComponent<Ep9_1MessageReceiver>();
            var template = _host.Engine.Assets.Load<Prefab>(LetterAddress).Asset;
            // The template field is private, so reflection sets it by name; renaming the field
            // breaks this lookup at run time, not at compile time.
            typeof(Ep9_1MessageReceiver).GetField("_letterView", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(receiver, template);
            receiver.Contract(modal);
            holder.SetActive(true);
            return receiver;
        });
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(LocaleType.Japanese, "ギルドの若い魔法使いどのへ")]
    [InlineData(LocaleType.English, "To the guild's young mage")]
    public void Marker_0_fades_the_letter_in_in_the_player_s_language_and_marker_1_fades_it_out_and_closes_it(LocaleType locale, string heading)
    {
        // The language is set before the letter opens, because the heading is read from the letter
        // as it was opened.
        _host.Run(() => GameMaster.Instance.ChangeLocaleTo(locale));
        _host.Run(() => _receiver.OnReceiveMessage(0));
        _host.Step(2);
        var letter = _receiver.OpenLetter!;
        Assert.NotNull(letter);
        Assert.Equal(heading, letter.Transform.Find("Sheet")!.Find("Heading")!.GetComponent<Text>()!.Content);
        // Two frames after the marker the fade has only begun, so an alpha above 0.5 would mean
        // the letter popped in.
        Assert.InRange(letter.CanvasGroup!.Alpha, 0f, 0.5f);
        _host.StepSeconds(letter.FadeDurationSecond + 0.1f);
        Assert.Equal(1f, letter.CanvasGroup.Alpha);

        _host.Run(() => _receiver.OnReceiveMessage(1));
        // Half the fade should leave alpha near 0.5, with slack for frame rounding; the full
        // duration stepped next makes 1.5 fades in total, enough to finish and destroy the letter.
        _host.StepSeconds(letter.FadeDurationSecond / 2f);
        Assert.InRange(letter.CanvasGroup.Alpha, 0.2f, 0.8f);
        _host.StepSeconds(letter.FadeDurationSecond);
        Assert.Null(_receiver.OpenLetter);
        Assert.True(letter.IsDestroyed);
    }

    [Fact]
    public void A_close_before_the_open_does_nothing_a_second_open_fails_in_its_own_task_and_the_scene_s_end_closes_the_letter()
    {
        _host.Run(() => _receiver.OnReceiveMessage(1));
        _host.Run(() => _receiver.OnReceiveMessage(0));
        _host.StepSeconds(1f);
        var letter = _receiver.OpenLetter!;
        Assert.Equal(1f, letter.CanvasGroup!.Alpha);

        // The failure has to arrive in the returned task: an exception thrown by the call itself
        // would escape Run before the fault could be checked.
        var second = _host.Run(() => _receiver.WaitCloseLetterModalEventTask(CancellationToken.None).AsTask());
        Assert.True(second.IsFaulted);
        Assert.Same(letter, _receiver.OpenLetter);

        // No marker 1 is sent here, so destroying the receiver's object alone must take the letter
        // with it.
        _host.Run(() => EngineObject.Destroy(_receiver.GameObject));
        _host.Step(2);
        Assert.True(letter.IsDestroyed);
    }
}
