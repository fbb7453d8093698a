/*
 * Drives the leaderboard check's panel through real button presses against a recording client in
 * place of the ranking server. The constructor registers the client, loads the panel, collects
 * console messages and sets up a camera for the pointer. Each test presses a sequence of buttons,
 * then compares the panel's texts with the requests the client recorded and the lines that were
 * logged.
 */
using App.DevTools.Tests;
using App.EndlessDungeon.Rankings;
using App.Tests.Core;
using App.Tests.Endless;
using App.Utilities;
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.DevTools;

/// <summary>The leaderboard check's panel: its pages never below the first, its score stepped and posted, every answer in the log.</summary>
public sealed class LeaderboardCheckTests : IDisposable
{
    /// <summary>
    /// One row with a total of 31 is the answer to page requests, so the log can be checked for
    /// both numbers.
    /// </summary>
    private readonly RecordingRankingClient _client = new() { Page = new EndlessDungeonRankingEntryList([new(1, "Rival", 900)], 31) };
    private readonly List<string> _log = [];
    private readonly GameHost _host;
    private readonly Camera _camera;
    private readonly OculusServerClientTest _check;

    public LeaderboardCheckTests()
    {
        _host = GameHost.Create(o =>
        {
            // Registered as the client interface, so the panel's requests reach the same instance
            // that the tests inspect.
            o.Installers.Add(new DelegateInstaller(b => b.RegisterInstance(_client).As<IEndlessDungeonRankingServerClient>()));
            o.Scenes.Register("Panel", static () => new DelegateSceneBuilder(static context => LeaderboardCheckScene.Panel(context)));
        });
        // Subscribed before the scene loads, so messages logged while it loads are kept as well.
        _host.Engine.Console.MessageLogged += entry => _log.Add(entry.Message);
        var scene = _host.LoadScene("Panel");
        _check = _host.Run(() => scene.FindAll<OculusServerClientTest>().Single());
        // The pointer helper presses buttons by way of this camera, so it has to exist before the
        // first press.
        _camera = _host.Run(static () => new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>());
        _camera.Transform.Position = new System.Numerics.Vector3(0f, 1.5f, 0f);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Paging_stays_at_page_1_or_more_and_each_page_asks_for_the_rows_after_its_first_rank()
    {
        // The pages shown are 1, 2, 3, 2, 1, 1. The offset is (page - 1) * 10, so page 3 asks from
        // 20, and a press of Previous on page 1 asks for page 1 again.
        Press(_check.PrevPageButton!);
        Press(_check.NextPageButton!);
        Press(_check.NextPageButton!);
        Press(_check.PrevPageButton!);
        Press(_check.PrevPageButton!);
        Press(_check.PrevPageButton!);

        Assert.Equal(1, _check.CurrentPage);
        Assert.Equal("1", _check.CurrentPageText!.Content);
        Assert.Equal([0UL, 10UL, 20UL, 10UL, 0UL, 0UL], _client.Offsets);
        Assert.Contains(_log, static l => l.Contains("Page:3 : Total31", StringComparison.Ordinal));
        Assert.Contains(_log, static l => l.Contains("rank:1, score:900, user:Rival", StringComparison.Ordinal));
    }

    [Fact]
    public void The_score_steps_by_one_and_is_posted_and_a_failed_read_or_post_is_an_error_line()
    {
        Press(_check.ScoreUpButton!);
        Press(_check.ScoreUpButton!);
        Press(_check.ScoreDownButton!);
        Press(_check.ScoreSendButton!);
        // Changed between the two posts, so the first succeeds and the second is answered with an
        // error.
        _client.PostAnswer = PostScoreResultType.Error;
        Press(_check.ScoreSendButton!);
        Press(_check.GetMyRankButton!);

        // Two steps up and one down leave a net step of one, from 100 to 101.
        Assert.Equal("101", _check.ScoreText!.Content);
        // The refused post is recorded too, and the score is the same in both.
        Assert.Equal([101, 101], _client.Posts.Select(static p => p.Score));
        // The filter keeps only lines that start with the words for sending or fetching; their
        // order has to follow the presses.
        Assert.Equal(["送信成功", "送信失敗 : Error", "取得に失敗！"], _log.Where(static l => l.StartsWith("送信", StringComparison.Ordinal) || l.StartsWith("取得", StringComparison.Ordinal)));
    }

    private void Press(Button button) => UiPointer.Press(_host, _camera, button.GetComponentInParent<Canvas>()!, button);
}
