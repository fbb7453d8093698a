/*
 * Runs the check scene on a headless host for 22 simulated seconds and judges the talk from
 * samples taken after each frame. One loop steps the host, then records the timeline time, the
 * paused frames and the largest turn of any watched bone. The assertions afterwards read those
 * totals, so a jump in any frame, held or playing, counts.
 */
using System.Numerics;
using App.DevTools;
using App.Systems;
using App.Systems.Boot;
using Pellira;
using Platform.Engine;
using Platform.Hosting;

namespace Flows;

/// <summary>The Pellira check played headless as the window plays it: the talk pauses, holds, resumes and starts over, and no bone ever snaps.</summary>
public sealed class PelliraCheckFlowTests
{
    [Fact]
    public void The_check_pauses_the_talk_at_its_pause_point_resumes_it_and_every_bone_moves_smoothly_throughout()
    {
        var data = Directory.CreateTempSubdirectory("vorlen-pellira-check-").FullName;
        try
        {
            using var host = GameHost.Create(o =>
            {
                o.DataDirectory = data;
                o.FrameDelta = 1.0 / 60.0;
                GameScenes.RegisterAll(o.Scenes);
                o.Scenes.Register(PelliraCheck.Name, PelliraCheck.Build);
                o.Installers.Add(new StartupServicesInstaller());
            });
            var scene = host.LoadScene(PelliraCheck.Name);
            var controller = host.Run(() => scene.FindAll<PelliraTimelineController>().Single());
            var bones = host.Run(() => scene.FindAll<Transform>()
                .Where(t => t.Name is "RightArm" or "RightForeArm" or "LeftArm" or "Head" or "Chest" or "Jaw")
                .ToArray());
            // An empty match would leave the worst turn at 0 and let the smoothness check pass
            // without watching anything.
            Assert.Equal(12, bones.Length);

            var last = bones.Select(b => b.LocalRotation).ToArray();
            var worst = 0f;
            var heldFrames = 0;
            var times = new List<double>();
            for (var frame = 0; frame < 60 * 22; frame++)
            {
                host.Step();
                times.Add(controller.GetTimelineTime());
                heldFrames += controller.IsPaused ? 1 : 0;
                for (var i = 0; i < bones.Length; i++)
                {
                    var now = bones[i].LocalRotation;
                    worst = MathF.Max(worst, Degrees(last[i], now));
                    last[i] = now;
                }
            }

            Assert.True(controller.IsInitialized.CurrentValue);
            // At 60 frames a second this is a hold of about 2.8 to 3.1 seconds.
            Assert.InRange(heldFrames, 170, 185);
            Assert.Contains(times, t => Math.Abs(t - 5.5) < 0.02);
            Assert.Contains(times, t => t >= 14.0);
            Assert.True(times[^1] < 8, "the check should have started the talk over after its end");

            // The quickest authored motion, the wave as it eases in, turns the arm about 5° a frame at 60 frames a second.
            Assert.True(worst < 7f, $"a bone turned {worst:0.0}° in one frame");
        }
        finally
        {
            // The host is disposed on leaving the try block, so it is gone before its data folder
            // is deleted.
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The angle between two rotations: a dot of 0.5 gives 2 × 60° = 120°. Abs treats q and -q as
    /// the same rotation, and Min keeps rounding above 1 from making Acos return NaN.
    /// </summary>
    private static float Degrees(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
