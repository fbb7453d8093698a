/*
 * Checks the HUD canvas against the camera's view and the window, and checks that HUD messages
 * become the requests the toasts use. The canvas tests build a HudScene, put it into a HUD state
 * and step the host before they measure the canvas, cast rays or read its draw list. The message
 * tests look only at the resulting request: which tags go, which language is picked and when the
 * voice cue counts as empty.
 */
using System.Numerics;
using App.Localizations;
using App.Systems;
using App.Systems.Audio;
using App.Systems.TextData;
using App.Talks;
using App.UI.HUD;
using Platform.Engine;
using Platform.Logging;
using Platform.Rendering;
using Platform.Tasks;
using Platform.UI;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Talkers;

namespace App.Tests.UI.Hud;

/// <summary>The HUD's canvas in the view, the messages it is sent and the timeline stand-in.</summary>
public sealed class HudSupportTests
{
    /// <summary>
    /// The expected width is 720 times the window's aspect ratio: 1024 / 768 gives 960, and 1920 /
    /// 800 = 2.4 gives 1728. The height stays at the design height.
    /// </summary>
    [Theory]
    // window -> the canvas's width at 720 units tall
    [InlineData(1280, 720, 1280f)]
    [InlineData(1024, 768, 960f)]
    [InlineData(1920, 800, 1728f)]
    public void The_HUD_canvas_fills_the_view_at_its_distance_whatever_the_window_and_follows_a_resize(int width, int height, float canvasWidth)
    {
        using var game = new HudScene();
        game.Show(PlayerHUDViewState.Battle);
        // The window changes size after the HUD is already up, so the canvas has to follow a
        // resize and not just start at the right size.
        game.Host.Window.Width = width;
        game.Host.Window.Height = height;
        game.Host.Step();

        var canvas = game.ViewSystem.GetComponentInChildren<Canvas>()!;
        Assert.Equal(new Vector2(canvasWidth, HudCanvasFitter.DesignHeight), canvas.Size);

        // The canvas's top and bottom edges lie on the view's edges, its sides on the window's sides.
        var camera = game.Rig.Camera;
        // The field of view is in degrees; dividing by 360 rather than 180 halves the angle while
        // turning it into radians, so 60 degrees gives tan 30° = 0.577.
        var tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // Canvas y grows downwards, so y = 0 is the top edge. Reading Y as up and X as right below
        // works only while the camera is not rotated.
        var top = canvas.CanvasToWorld(new Vector2(canvasWidth / 2f, 0f)) - camera.Transform.Position;
        var right = canvas.CanvasToWorld(new Vector2(canvasWidth, HudCanvasFitter.DesignHeight / 2f)) - camera.Transform.Position;
        Assert.Equal(PlayerHudLayout.CanvasDistance * tanHalf, top.Y, 4);
        // The product runs from left to right in floating point. Grouping width / height would
        // divide integers and turn 1280 / 720 into 1.
        Assert.Equal(PlayerHudLayout.CanvasDistance * tanHalf * width / height, right.X, 3);

        // The toasts stay pinned to the canvas's sides.
        var stack = game.Component<SystemToastMessageViewerComponent>().GetComponentInChildren<HudCanvasAnchor>(includeInactive: true)!;
        // Local x is measured from the canvas's centre, so the toast's centre stands half the
        // canvas's width to the right, less the margin and half a toast. Inactive objects are
        // searched too, as no toast has been published.
        Assert.Equal((canvasWidth / 2f) - PlayerHudLayout.Margin - (PlayerHudLayout.ToastSize.X / 2f), stack.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void The_HUD_takes_no_pointer_ray_from_what_lies_behind_it()
    {
        using var game = new HudScene();
        game.Show(PlayerHUDViewState.Battle);
        game.Host.Step();
        var camera = game.Rig.Camera.Transform;
        var ui = game.Host.Engine.GetUISystem();

        // Through the aim mark at the centre and through the cartridge counter at the lower right.
        foreach (var direction in new[] { camera.Forward, Vector3.Normalize(camera.Forward + (camera.Right * 0.6f) - (camera.Up * 0.35f)) })
        {
            // The second ray runs 0.6 right and 0.35 down for each unit forward, so it crosses the
            // canvas away from its centre.
            Assert.False(ui.Raycaster.Raycast(new Ray(camera.Position, direction), out _));
        }

        // A HUD that drew nothing would also let both rays through, so the misses count only if
        // the canvas has draw commands.
        Assert.NotEmpty(game.ViewSystem.GetComponentInChildren<Canvas>()!.DrawList.Commands);
    }

    [Fact]
    public void With_no_HUD_state_the_HUD_draws_nothing()
    {
        using var game = new HudScene();
        // Battle comes first so that there is something to clear when the state goes to None.
        game.Show(PlayerHUDViewState.Battle);
        game.Show(PlayerHUDViewState.None);
        game.Host.Step();

        Assert.Empty(game.ViewSystem.GetComponentInChildren<Canvas>()!.DrawList.Commands);
    }

    [Theory]
    // message, sub-message -> what the request keeps
    [InlineData("<size=40>Saved</size>", "<size>slot</size> <b>1</b>", "Saved", "slot <b>1</b>")]
    [InlineData(null, null, "", "")]
    public void A_system_message_request_drops_the_size_tags_of_its_texts(string? message, string? subMessage, string kept, string keptSub)
    {
        // Only size tags are cut, with or without a value; the bold tags stay in the text. Null
        // becomes the empty text, so readers of the request need no null check.
        var request = new SystemMessageRequest(message, subMessage, "icon", LogType.Warning);

        Assert.Equal(kept, request.Message);
        Assert.Equal(keptSub, request.SubMessage);
    }

    [Theory]
    // language, has a text, plays a voice -> name, contents, whether the cue is empty
    [InlineData(LocaleType.English, true, true, "Alva", "Hello", false)]
    [InlineData(LocaleType.Japanese, true, false, "アルヴァ", "こんにちは", true)]
    [InlineData(LocaleType.Korean, false, false, null, HUDTalkMessage.EmptyText, true)]
    public void A_talk_message_becomes_a_request_in_the_language_in_force(LocaleType language, bool hasText, bool playSound, string? name, string contents, bool emptyCue)
    {
        using var game = new HudScene();
        var request = game.Host.Run(() =>
        {
            // The language has to be set before ToRequest, which picks the name and the text by
            // the language in force at that moment.
            GameMaster.Instance.ChangeLocaleTo(language);
            // Both text sources take Japanese first and English second. The talker has no Korean
            // name, so that row expects null, while a message without a table falls back to
            // EmptyText.
            var message = new HUDTalkMessage
            {
                TalkerData = new KiruneTalkerData(new KiruneMultiLanguageTextData("アルヴァ", "Alva")),
                TalkMessageTable = hasText ? new TextTable(new LocalizeStringTable("こんにちは", "Hello", null, null, null, null, null, null).ToLarge()) : null,
                IconSprite = "portrait",
                TextColor = Color.Yellow,
                PlaySound = playSound,
                CueSheet = CueSheet.Battle,
                CueId = 5,
                DisplaySecond = 2.5f,
            };
            return message.ToRequest();
        });

        Assert.Equal(name, request.NameText);
        Assert.Equal(contents, request.ContentsText);
        Assert.Equal(emptyCue, request.CueInfo.IsEmpty);
        // The id stays 5 in every row, even where the cue is empty, so a caller must ask IsEmpty
        // and not judge by the id.
        Assert.Equal(5, request.CueInfo.CueId);
        Assert.Equal(("portrait", Color.Yellow, 2.5f), (request.IconSprite, request.TextColor, request.DisplaySecond));
    }
}
