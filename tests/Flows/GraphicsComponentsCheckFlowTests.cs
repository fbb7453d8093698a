/*
 * Runs the graphics check scene on a headless host for five seconds with no input, then reads what
 * it has left behind: component states, the photo file, the shader level and a material's colour.
 * The scene is registered next to the game's own and loaded by name.
 */
using App.DevTools;
using App.Graphics.K2;
using App.Items.ConsumableItems.Entities.Books;
using App.Localizations;
using App.Systems;
using App.Systems.Boot;
using Platform.Hosting;

namespace Flows;

/// <summary>The graphics check played headless: the book opens, the camera takes its photo into the pictures folder, the stage pager steps and the floor is overdrawn.</summary>
public sealed class GraphicsComponentsCheckFlowTests
{
    [Fact]
    public void The_check_opens_the_book_saves_one_photo_steps_the_stage_and_overdraws_the_floor()
    {
        var data = Directory.CreateTempSubdirectory("vorlen-graphics-check-").FullName;
        try
        {
            using var host = GameHost.Create(o =>
            {
                o.DataDirectory = data;
                // At 60 frames a second, the five seconds stepped below come to about 300 frames.
                o.FrameDelta = 1.0 / 60.0;
                GameScenes.RegisterAll(o.Scenes);
                o.Scenes.Register(GraphicsComponentsCheck.Name, context => GraphicsComponentsCheck.Build(context, LocaleType.English));
                o.Installers.Add(new StartupServicesInstaller());
            });
            var failures = new List<Exception>();
            // Subscribed before the scene is loaded, so exceptions raised during loading are
            // collected too.
            host.Engine.UnobservedException += failures.Add;
            var scene = host.LoadScene(GraphicsComponentsCheck.Name);
            host.StepSeconds(5);

            var book = host.Run(() => scene.FindAll<Book>().Single());
            Assert.True(book.IsOpen);
            Assert.Contains("Meigian", book.TextMesh!.PageText(1), StringComparison.Ordinal);
            // Fails on no photo as well as on a second one.
            Assert.Single(Directory.GetFiles(Path.Combine(host.Engine.Paths.Pictures, "VorlenQuessel"), "SnapShot_*.jpg"));
            // Shows only that the pager has left Stage0, not which stage it reached.
            Assert.NotEqual(K2ShaderStageType.Stage0, host.Run(() => scene.FindAll<K2ShaderStageChanger>().Single()).CurrentStageType);
            // The tier changer wrote Middle at its start; the overdraw track, writing while it plays, wins.
            Assert.Equal(App.Graphics.OverDraws.K2StaticOverDrawMixerBehaviour.OverDrawModeLod, host.Engine.Rendering.Graphics.MaximumShaderLod);
            var floor = host.Run(() => scene.FindAll<App.Graphics.OverDraws.StaticOverDrawTarget>().Single().MaterialEffector!.GetMaterials()[0]);
            // A threshold, so the overwrite colour need not have reached full opacity.
            Assert.True(floor.GetColor(App.Graphics.OverDraws.K2StaticOverDrawMixerBehaviour.StaticOverWriteColorName).A > 0.9f);
            Assert.Empty(failures);
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before this runs, also when
            // an assertion fails.
            Directory.Delete(data, recursive: true);
        }
    }
}
