using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;

namespace Platform.Tests.Particles;

/// <summary>
/// A step moves every particle by the same sums whether or not one before it dies in that step (the dead are taken out
/// and the rest keep their order), and the draw's centre is the mean of what the step left.
/// </summary>
public sealed class ParticleStepTests : ParticleScene
{
    // The lifetimes of six particles placed by hand, oldest first, with the gravity and drag they move under.
    public static TheoryData<string, float[], float, float> Lives => new()
    {
        { "none ends", [1f, 1f, 1f, 1f, 1f, 1f], 0f, 0f },
        { "the oldest ends first", [0.12f, 1f, 1f, 1f, 1f, 1f], 0f, 0f },
        { "one in the middle ends", [1f, 1f, 0.22f, 1f, 1f, 1f], 0.5f, 0f },
        { "several apart end in turn", [0.3f, 1f, 0.12f, 1f, 0.18f, 0.4f], 0.5f, 0.3f },
        { "the newest ends", [1f, 1f, 1f, 1f, 1f, 0.07f], 0f, 0.3f },
        { "every one ends at once", [0.2f, 0.2f, 0.2f, 0.2f, 0.2f, 0.2f], 1f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Lives))]
    public void Each_step_moves_the_survivors_by_the_same_sums_in_their_order(string lives, float[] lifetimes, float gravityModifier, float drag)
    {
        var system = Make("sparks", s =>
        {
            s.Emission.RateOverTime = 0f;
            s.Main.GravityModifier = gravityModifier;
            s.Main.Drag = drag;
        });
        var expected = lifetimes.Select((life, i) => new Particle
        {
            Position = new Vector3(i * 0.37f, -0.25f * i, 1.5f - i),
            Velocity = new Vector3(0.3f - (i * 0.11f), 1.25f, -0.5f * i),
            RemainingLifetime = life,
            StartLifetime = life + 0.5f,
            StartSize = 0.1f + (i * 0.03f),
            Rotation = i * 17f,
            StartColor = new Color(1f, 0.1f * i, 0.5f, 1f - (0.1f * i)),
        }).ToList();
        system.SetParticles(expected.ToArray());

        var fall = gravityModifier != 0f ? Host.Engine.GetPhysics().Gravity * gravityModifier * Frame : Vector3.Zero;
        var keep = drag > 0f ? MathF.Max(0f, 1f - (drag * Frame)) : 1f;
        for (var step = 1; step <= 10; step++)
        {
            Host.Step();
            expected = expected.Where(p => p.RemainingLifetime - Frame > 0f).Select(p =>
            {
                p.RemainingLifetime -= Frame;
                p.Velocity = (p.Velocity + fall) * keep;
                p.Position += p.Velocity * Frame;
                return p;
            }).ToList();

            var actual = Particles(system);
            Assert.True(
                MemoryMarshal.AsBytes(actual.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(expected))),
                $"{lives}: step {step} left {actual.Length} particles unlike the {expected.Count} expected");
            var draws = Host.LastFrame.Particles.Where(d => d.Source == system).ToArray();
            if (expected.Count == 0)
            {
                Assert.Empty(draws);
                continue;
            }

            var sum = expected.Aggregate(Vector3.Zero, (total, p) => total + p.Position);
            Assert.Equal(sum / expected.Count, Assert.Single(draws).Center);
        }
    }
}
