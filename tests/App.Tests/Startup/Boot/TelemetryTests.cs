using System.Text;
using Autofac;
using App.Systems.Telemetries;
using App.Systems.Users;
using Platform.Engine;
using Platform.Hosting;
using Platform.Logging;
using Platform.Rendering;

namespace App.Tests.Startup.Boot;

public sealed class TelemetryTests
{
    [Fact]
    public void A_dungeon_routes_buffer_is_posted_to_the_collector_when_the_next_route_begins()
    {
        using var collector = new TestCollector();
        using var host = BootHosts.WithServices(collector.EndPoint);
        var received = collector.ReceiveAsync();
        var userId = host.Run(() =>
        {
            Analytics.Init();
            Analytics.SceneChanged("Title");
            Analytics.SceneChanged("DungeonForest01");
            Analytics.PlayerAttack(12);
            Analytics.PlayerHit("Goblin (EnemyCore)", 35);
            Analytics.Parry(2, 3, 40, "FireBall");
            Analytics.GrantEnchant("Trap", 0x1_07);
            Analytics.SceneChanged("Hiroba");
            return host.Resolve<UserIdManager>().GetId();
        });

        var (body, contentType, method) = host.Await(received);

        Assert.Equal("POST", method);
        Assert.Equal("application/binary", contentType);
        var reader = new TelemetryReader(body);
        var header = reader.ReadHeader();
        Assert.Equal(("kexo", (byte)2), (header.Magic, header.Version));
        Assert.Equal(userId, header.UserId);
        Assert.Matches("^[0-9a-f]{32}$", header.UserId);
        Assert.Equal(host.Engine.Android.VersionCode.ToString(System.Globalization.CultureInfo.InvariantCulture), header.Build);
        Assert.False(string.IsNullOrEmpty(header.AppVersion));
        var records = reader.ReadAllRecords().Select(r => (r.Type, r.Payload)).ToList();
        Assert.Equal(
            [
                (MessageType.SceneChanged, ["DungeonForest01"]),
                (MessageType.PlayerAttack, [12]),
                (MessageType.PlayerHit, ["Goblin (EnemyCore)", 35]),
                (MessageType.Parry, [2, 3, 40, "FireBall"]),
                (MessageType.GrantEnchant, ["Trap", (byte)0x07]),
            ],
            records,
            new RecordComparer());
    }

    [Theory]
    [InlineData("Dungeon", true)]
    [InlineData("EndlessDungeonLobbyBattleArena", true)]
    [InlineData("CheckBattle", true)]
    [InlineData("tutorial_dungeon", true)]
    [InlineData("town_battle_practice", false)]
    [InlineData("Hiroba", false)]
    public void Only_routes_named_dungeon_Dungeon_or_Battle_are_marked_for_posting(string route, bool posted)
    {
        using var host = BootHosts.WithServices();
        var marked = host.Run(() =>
        {
            var analytics = Analytics.Init();
            Analytics.SceneChanged(route);
            return analytics.IsSubmit;
        });

        Assert.Equal(posted, marked);
    }

    [Fact]
    public void Routes_without_the_marks_are_never_posted_and_their_records_are_dropped()
    {
        using var collector = new TestCollector();
        using var host = BootHosts.WithServices(collector.EndPoint);
        var received = collector.ReceiveAsync();
        host.Run(() =>
        {
            Analytics.Init();
            Analytics.SceneChanged("Title");
            Analytics.Blink(2, 3);
            Analytics.SceneChanged("town_battle_practice");
            Analytics.Reload(1, 6);
            Analytics.SceneChanged("BattleCheck");
            Analytics.HpChanged(80);
            Analytics.SceneChanged("Title");
        });

        var reader = new TelemetryReader(host.Await(received).Body);
        reader.ReadHeader();

        // The first post is the battle route's: nothing of the earlier routes went out.
        Assert.Equal([MessageType.SceneChanged, MessageType.HpChanged], reader.ReadAllRecords().Select(r => r.Type));
        Assert.False(received.IsFaulted);
    }

    [Fact]
    public void A_server_error_is_reported_as_a_handled_error_and_the_game_goes_on()
    {
        using var collector = new TestCollector(status: 500);
        using var host = BootHosts.WithServices(collector.EndPoint);
        var reporter = host.StartCrashReporter();
        var received = collector.ReceiveAsync();
        host.Run(() =>
        {
            Analytics.Init();
            Analytics.SceneChanged("Dungeon01");
            Analytics.SceneChanged("Hiroba");
        });
        host.Await(received);
        host.StepUntil(() => reporter.ReadReports(typeof(TelemetryPostException)).Count == 1);
        host.Step(10);

        var report = Assert.Single(reporter.ReadReports(typeof(TelemetryPostException)));
        Assert.False(report.GetProperty("unhandled").GetBoolean());
        var error = report.GetProperty("errors")[0];
        Assert.Equal(typeof(TelemetryPostException).FullName, error.GetProperty("errorClass").GetString());
        Assert.Contains("500", error.GetProperty("message").GetString(), StringComparison.Ordinal);
        Assert.Equal(host.Resolve<UserIdManager>().GetId(), report.GetProperty("metadata").GetProperty("Profile").GetProperty("User Id").GetString());
        Assert.True(host.Run(() => Analytics.Current is not null));
    }

    [Fact]
    public void A_server_that_is_down_is_reported_as_a_handled_error()
    {
        using var host = BootHosts.WithServices(TestCollector.DeadEndPoint());
        var reporter = host.StartCrashReporter();
        host.Run(() =>
        {
            Analytics.Init();
            Analytics.SceneChanged("Dungeon01");
            Analytics.SceneChanged("Hiroba");
        });

        host.StepUntil(() => reporter.ReadReports(typeof(TelemetryPostException)).Count == 1);

        var error = Assert.Single(reporter.ReadReports(typeof(TelemetryPostException))).GetProperty("errors");
        Assert.Equal(typeof(TelemetryPostException).FullName, error[0].GetProperty("errorClass").GetString());
        Assert.True(error.GetArrayLength() > 1, "the failure that stopped the post is kept under the report's error");
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("https://collector.example/v1", "https://collector.example/v1")]
    [InlineData("http://127.0.0.1:8080/t", "http://127.0.0.1:8080/t")]
    [InlineData("http://localhost:9000/", "http://localhost:9000/")]
    [InlineData("http://[::1]:9000/", "http://[::1]:9000/")]
    [InlineData("http://collector.example/v1", null)]
    [InlineData("http://10.0.0.5/v1", null)]
    [InlineData("ftp://127.0.0.1/", null)]
    [InlineData("https://user:secret@collector.example/", null)]
    [InlineData("collector.example/v1", null)]
    public void Only_https_endpoints_or_plain_http_to_this_machine_are_accepted(string setting, string? accepted)
    {
        var uri = TelemetryEndpoint.Parse(setting, out var problem);

        Assert.Equal(accepted, uri?.ToString());
        Assert.Equal(accepted is null && setting.Length > 0, problem is not null);
        Assert.DoesNotContain("secret", problem ?? string.Empty, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_endpoint_turns_posting_off_with_an_error_naming_the_setting()
    {
        using var host = GameHost.Create(o =>
        {
            o.Installers.Add(new App.Systems.Boot.StartupServicesInstaller());
            o.Installers.Add(new Platform.Injection.DelegateInstaller(b => b.Register(_ => new TelemetrySettings { EndPoint = "http://collector.example/" }).AsSelf()));
        });
        var errors = new List<string>();
        host.Engine.Console.MessageLogged += e =>
        {
            if (e.Type == LogType.Error)
            {
                errors.Add(e.Message);
            }
        };

        Assert.Null(host.Resolve<AnalyticsSender>().EndPoint);
        Assert.Contains(errors, m => m.Contains("endPoint", StringComparison.Ordinal) && m.Contains(TelemetrySettings.Address, StringComparison.Ordinal));
    }

    public static TheoryData<string, int> Strings => new()
    {
        { new string('a', 300), 300 },
        { new string('あ', 400), 768 },
        { new string('a', 255) + string.Concat(Enumerable.Repeat("😀", 300)), 255 },
        { string.Empty, 0 },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Strings_too_long_for_the_scratch_space_are_cut_to_256_units_without_splitting_a_pair(string text, int bytes)
    {
        var buffer = new AnalyticsBuffer();
        buffer.Write(text);

        var reader = new TelemetryReader(buffer.GetData());
        var written = reader.ReadString();
        Assert.Equal(bytes, Encoding.UTF8.GetByteCount(written));
        Assert.StartsWith(written, text, StringComparison.Ordinal);
        Assert.DoesNotContain('\uFFFD', written);
        Assert.True(reader.AtEnd);
    }

    [Fact]
    public void Numbers_are_little_endian()
    {
        var buffer = new AnalyticsBuffer();
        buffer.Write(0x01020304);
        buffer.Write(1.5f);
        buffer.Write(0xA0B0C0D0u);
        buffer.Write((byte)9);

        Assert.Equal(new byte[] { 4, 3, 2, 1, 0x00, 0x00, 0xC0, 0x3F, 0xD0, 0xC0, 0xB0, 0xA0, 9 }, buffer.GetData());
    }

    [Fact]
    public void Slow_frames_and_the_head_pose_every_half_second_are_recorded()
    {
        using var host = BootHosts.WithServices();
        host.Options.FrameDelta = 0.15;
        var analytics = host.Run(() =>
        {
            var scene = host.Engine.Scenes.CreateScene("View");
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            camera.Transform.Position = new System.Numerics.Vector3(1f, 1.6f, -2f);
            var created = Analytics.Init();
            created.ResetBuffer();
            return created;
        });

        host.Step(7);

        var reader = new TelemetryReader(analytics.GetData());
        reader.ReadHeader();
        var records = reader.ReadAllRecords();
        Assert.Equal(
            [MessageType.WriteFPS, MessageType.WriteFPS, MessageType.WriteFPS, MessageType.WriteFPS, MessageType.PosRot,
             MessageType.WriteFPS, MessageType.WriteFPS, MessageType.WriteFPS, MessageType.PosRot],
            records.Select(r => r.Type));
        Assert.All(records.Where(r => r.Type == MessageType.WriteFPS), r => Assert.Equal(1f / 0.15f, (float)r.Payload[0], 3));
        Assert.Equal([1f, 1.6f, -2f], records.First(r => r.Type == MessageType.PosRot).Payload.Take(3).Cast<float>());
    }

    [Fact]
    public void A_frame_of_exactly_one_69th_of_a_second_is_not_slow()
    {
        using var host = BootHosts.WithServices();
        host.Options.FrameDelta = 1f / 69f;
        var analytics = host.Run(Analytics.Init);
        host.Run(analytics.ResetBuffer);

        host.Step(3);

        var reader = new TelemetryReader(analytics.GetData());
        reader.ReadHeader();
        Assert.True(reader.AtEnd);
    }

    private sealed class RecordComparer : IEqualityComparer<(MessageType, object[])>
    {
        public bool Equals((MessageType, object[]) x, (MessageType, object[]) y) => x.Item1 == y.Item1 && x.Item2.SequenceEqual(y.Item2);

        public int GetHashCode((MessageType, object[]) obj) => (int)obj.Item1;
    }
}
