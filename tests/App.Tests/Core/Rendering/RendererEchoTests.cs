/*
 * A ping travels from a PingView through a message broker to a MeshRendererEcho, whose Collect
 * text comes back and is shown in the panel's Text. The first class wires both ends by hand,
 * giving them the same broker through Contract, and pins the exact report for different renderer
 * states. The second class makes no Contract call and lets StartupServicesInstaller supply the
 * broker, with panel and echo in separate scenes.
 */
using App.Systems.Boot;
using App.Utilities.Rendering;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.Core.Rendering;

public sealed class RendererEchoTests : IDisposable
{
    /// <summary>
    /// The report's line break is spelled out, so the expected text is the same on each platform,
    /// unlike Environment.NewLine.
    /// </summary>
    private const string Crlf = "\r\n";

    private readonly GameHost _host = GameHost.Create();
    private readonly MonoBehaviourPingBroker _broker = new();
    private readonly PingView _panel;

    public RendererEchoTests()
    {
        _host.Engine.Scenes.CreateScene("Ping");
        var go = new GameObject("Ping Panel");
        _panel = go.AddComponent<PingView>();
        // The panel must get the same broker instance as the echoes made by the Echo helper, or a
        // ping would not reach them.
        _panel.Contract(_broker);
        _panel.EchoText = go.AddComponent<Text>();
        // A known starting text lets a test tell an untouched panel from one that was cleared.
        _panel.EchoText.Content = "before";
    }

    public void Dispose()
    {
        // The host goes first, so whatever its components do with the broker during teardown meets
        // one that is not yet disposed.
        _host.Dispose();
        _broker.Dispose();
    }

    [Fact]
    public void A_ping_shows_the_report_of_the_renderer_that_answered()
    {
        var echo = Echo("Lamp", new Material { Name = "Brass" });
        // A frame runs between creating the components and pinging; the tests that call Collect
        // directly do without it.
        _host.Step();

        _panel.Ping();

        Assert.Equal(
            "<b>Renderer Echo</b>Lamp" + Crlf
            + "- <b>Has Renderer</b> " + Crlf + "True" + Crlf
            + "- <b>isActive</b> " + Crlf + "True" + Crlf
            + "- <b>SharedMesh</b> " + Crlf + Mesh.Box + Crlf
            + "- <b>Has Material</b> " + Crlf + "True" + Crlf
            + "- <b>MaterialsName</b> " + Crlf + "Brass (Standard)",
            _panel.EchoText!.Content);
        // The literal above fixes the format, while this ties the panel's text to the answering
        // echo's own report.
        Assert.Equal(echo.Collect(), _panel.EchoText.Content);
    }

    [Fact]
    public void A_ping_with_no_echo_in_the_scenes_leaves_the_panel_as_it_was()
    {
        _host.Step();
        _panel.Ping();
        Assert.Equal("before", _panel.EchoText!.Content);
    }

    [Fact]
    public void A_disabled_renderer_reports_false_under_isActive()
    {
        var echo = Echo("Lamp", null);
        echo.Renderer!.Enabled = false;

        Assert.Contains("- <b>isActive</b> " + Crlf + "False" + Crlf, echo.Collect(), StringComparison.Ordinal);
        // Without a material the names heading still appears, and the report ends on its trailing
        // space with no line break.
        Assert.EndsWith("- <b>Has Material</b> " + Crlf + "False" + Crlf + "- <b>MaterialsName</b> ", echo.Collect(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_renderer_with_three_materials_ends_its_report_with_a_line_for_each_in_order()
    {
        var echo = Echo("Lamp", null);
        // Assigning the array replaces the null material set by the helper. The names are then
        // separated by line breaks, with none after the last.
        echo.Renderer!.SharedMaterials = [new Material { Name = "Brass" }, new Material { Name = "Glass" }, new Material { Name = "Soot" }];

        Assert.EndsWith(
            "- <b>Has Material</b> " + Crlf + "True" + Crlf
            + "- <b>MaterialsName</b> " + Crlf + "Brass (Standard)" + Crlf + "Glass (Standard)" + Crlf + "Soot (Standard)",
            echo.Collect(),
            StringComparison.Ordinal);
    }

    [Fact]
    public void An_echo_without_a_renderer_reports_false_and_stops_there()
    {
        // The Echo helper always attaches a renderer, so this echo is built by hand with Renderer
        // left unset.
        var echo = new GameObject("Empty").AddComponent<MeshRendererEcho>();
        echo.Contract(_broker);

        // Unlike a full report, the short one ends with a line break.
        Assert.Equal("<b>Renderer Echo</b>Empty" + Crlf + "- <b>Has Renderer</b> " + Crlf + "False" + Crlf, echo.Collect());
    }

    private MeshRendererEcho Echo(string name, Material? material)
    {
        var go = new GameObject(name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box;
        renderer.SharedMaterial = material;
        var echo = go.AddComponent<MeshRendererEcho>();
        echo.Renderer = renderer;
        echo.Contract(_broker);
        return echo;
    }
}

/// <summary>The panel and the echoes as the game binds them: one broker for the whole game.</summary>
public sealed class RendererEchoBindingTests
{
    [Fact]
    public void A_panel_in_one_scene_shows_the_echo_of_a_renderer_in_another()
    {
        using var host = GameHost.Create(o =>
        {
            // This installer takes the place of the Contract calls; if it stopped binding a single
            // shared broker, the ping would find no echo.
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register("Panel", c =>
            {
                var go = c.CreateObject("Ping Panel");
                go.AddComponent<PingView>().EchoText = go.AddComponent<Text>();
            });
            o.Scenes.Register("Lamp", c =>
            {
                var go = c.CreateObject("Lamp");
                var renderer = go.AddComponent<MeshRenderer>();
                renderer.Mesh = Mesh.Box;
                go.AddComponent<MeshRendererEcho>().Renderer = renderer;
            });
        });
        var panel = host.LoadScene("Panel").FindAll<PingView>().Single();
        // Additive loading keeps the panel's scene open; a plain load would replace it.
        var echo = host.LoadScene("Lamp", LoadSceneMode.Additive).FindAll<MeshRendererEcho>().Single();
        host.Step();

        host.Run(panel.Ping);

        Assert.StartsWith("<b>Renderer Echo</b>Lamp", panel.EchoText!.Content, StringComparison.Ordinal);
        Assert.Equal(echo.Collect(), panel.EchoText.Content);
    }
}
