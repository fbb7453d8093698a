/*
 * Drives ObjectSwitcherByMoveStyle through both movement styles and checks which of its two
 * objects is active after each call. Direct shows the stick object and Holoport the teleport
 * object.
 */
using App.Players.MoveSystems;
using App.Scenes.TutorialOne.Stages;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Tutorials;

/// <summary>Exactly one of the two variants shows, whichever way the movement option goes.</summary>
public sealed class ObjectSwitcherByMoveStyleTests
{
    [Fact]
    public void Switching_back_and_forth_leaves_one_variant_shown_and_an_unknown_style_is_refused()
    {
        using var host = GameHost.Create();
        host.Run(() =>
        {
            // A scene is created before the objects that the test puts into it.
            host.Engine.Scenes.CreateScene("Yard");
            var switcher = new GameObject("Marks").AddComponent<ObjectSwitcherByMoveStyle>();
            switcher.StickObject = new GameObject("Path");
            switcher.TeleportObject = new GameObject("Ring");
            // Holoport comes first and last, so the switch is seen in both directions and each
            // object has to come back after being hidden.
            foreach (var style in new[] { PlayerMoveControllerType.Holoport, PlayerMoveControllerType.Direct, PlayerMoveControllerType.Holoport })
            {
                switcher.Show(style);
                Assert.Equal(style == PlayerMoveControllerType.Direct, switcher.StickObject.ActiveSelf);
                Assert.Equal(style == PlayerMoveControllerType.Holoport, switcher.TeleportObject.ActiveSelf);
            }

            // The value 5 is no defined style and must throw rather than leave a variant showing.
            Assert.Equal("x", Assert.Throws<ArgumentOutOfRangeException>(() => switcher.Show((PlayerMoveControllerType)5)).ParamName);
        });
    }
}
