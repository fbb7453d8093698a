/*
 * Checks the draws that a frame collects for particle systems, and in one test for trails, against
 * the state of their sources. A test makes systems, steps the host and reads Host.LastFrame, where
 * each draw names its source and finds its vertices through the frame. The later tests hang a
 * LateChange on an object, so that something changes in LateUpdate, after the particles have
 * stepped and before the frame is drawn. Expected centres are worked out from the particles and
 * transform as they stand after that frame, so they follow the change too.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Particles;
using Platform.Rendering;

namespace Platform.Tests.Particles;

public sealed class ParticleDrawTests : ParticleScene
{
    [Fact]
    public void Each_seen_system_is_one_draw_of_its_particles_sized_and_coloured_for_their_age()
    {
        var glow = Make("glow", s =>
        {
            s.Main.StartLifetime = 1f;
            s.Main.StartSize = 0.4f;
            s.Main.StartColor = new Color(1f, 0.5f, 0.2f);
            s.Emission.Bursts = [Burst(0f, 4)];
            s.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
            s.ColorOverLifetime = ColorGradient.Linear(Color.White, new Color(1f, 1f, 1f, 0f));
            s.Renderer.Blend = EffectBlend.Additive;
            s.Renderer.Mode = ParticleRenderMode.StretchedBillboard;
        });
        var smoke = Make("smoke", s =>
        {
            s.Emission.Bursts = [Burst(0f, 2)];
            s.Renderer.Blend = EffectBlend.Alpha;
        });
        var hidden = Make("hidden", s => s.Emission.Bursts = [Burst(0f, 3)]);
        hidden.GameObject.Layer = HiddenLayer;
        // With no particles there is nothing to draw, so this system must leave no entry in the
        // frame.
        var empty = Make("empty", _ => { });

        // Born at the end of the first frame, half their lives gone ten frames later.
        Host.Step(11);

        var frame = Host.LastFrame;
        Assert.Equal(2, frame.Particles.Count);
        var glowDraw = frame.Particles.Single(d => d.Source == glow);
        Assert.Equal(EffectBlend.Additive, glowDraw.Blend);
        Assert.Equal(ParticleRenderMode.StretchedBillboard, glowDraw.Mode);
        var vertices = frame.VerticesOf(glowDraw).ToArray();
        Assert.Equal(4, vertices.Length);
        Assert.All(vertices, v =>
        {
            // Half way through its life the size is 0.4 x 0.5 = 0.2.
            Assert.Equal(0.2f, v.Size, 3);
            // The start colour is multiplied by white at half alpha, so red, green and blue stay
            // as they were. Only alpha is rounded, as it depends on an age summed over frames.
            Assert.Equal(new Color(1f, 0.5f, 0.2f, 0.5f), v.Color with { A = MathF.Round(v.Color.A, 3) });
        });
        Assert.Equal(EffectBlend.Alpha, frame.Particles.Single(d => d.Source == smoke).Blend);
        // Four of glow and two of smoke: the hidden system's three must not be written at all.
        Assert.Equal(6, frame.ParticleVertices.Count);
        Assert.DoesNotContain(frame.Particles, d => d.Source == hidden || d.Source == empty);
    }

    [Fact]
    public void A_disabled_or_destroyed_system_is_no_longer_drawn()
    {
        var system = Make("sparks", s => s.Emission.Bursts = [Burst(0f, 3)]);
        // The burst is born at the end of the first frame; a second one gives the particles a full
        // frame before the check.
        Host.Step(2);
        Assert.Single(Host.LastFrame.Particles);

        system.Enabled = false;
        Host.Step();
        Assert.Empty(Host.LastFrame.Particles);

        system.Enabled = true;
        Host.Step(2);
        Assert.Single(Host.LastFrame.Particles);
        EngineObject.Destroy(system.GameObject);
        Host.Step();
        Assert.Empty(Host.LastFrame.Particles);
        // Destroying also takes the system off the render system's list, not just out of the
        // frame.
        Assert.Empty(Host.Engine.Rendering.ParticleSystems);
    }

    // The render system keeps each listed effect's layer; a change of any layer, or another effect moved into its slot as
    // one before it leaves the list, has it read again.
    [Fact]
    public void An_effect_is_drawn_by_the_layer_its_object_has_at_that_frame()
    {
        var first = Make("first", s => s.Emission.Bursts = [Burst(0f, 3)]);
        var second = Make("second", s => s.Emission.Bursts = [Burst(0f, 3)]);
        var hidden = Make("hidden", s => s.Emission.Bursts = [Burst(0f, 3)]);
        hidden.GameObject.Layer = HiddenLayer;
        var trails = new[] { Trail("first trail", 0), Trail("second trail", 0), Trail("hidden trail", HiddenLayer) };

        Step();
        Assert.Equal([first, second], Drawn());
        Assert.Equal([trails[0], trails[1]], DrawnTrails());

        // The hidden ones take the first ones' slots, where the first ones' layers were kept.
        EngineObject.Destroy(first.GameObject);
        EngineObject.Destroy(trails[0].GameObject);
        Step();
        Assert.Equal([second], Drawn());
        Assert.Equal([trails[1]], DrawnTrails());

        // This time the list stays as it is and only layers are swapped, so a kept layer that is
        // not read again would draw the wrong ones.
        second.GameObject.Layer = HiddenLayer;
        hidden.GameObject.Layer = 0;
        trails[1].GameObject.Layer = HiddenLayer;
        trails[2].GameObject.Layer = 0;
        Step();
        Assert.Equal([hidden], Drawn());
        Assert.Equal([trails[2]], DrawnTrails());

        // Sorted by name, so the checks do not depend on the order in which the frame lists its
        // draws.
        ParticleSystem[] Drawn() => [.. Host.LastFrame.Particles.Select(d => d.Source).OrderBy(s => s.GameObject.Name)];

        TrailRenderer[] DrawnTrails() => [.. Host.LastFrame.Trails.Select(d => d.Source).OrderBy(t => t.GameObject.Name)];

        // Each trail's object moves on, so that it lays points and is drawn.
        void Step()
        {
            for (var i = 0; i < 3; i++)
            {
                // The array still holds the destroyed trail, so it has to be skipped here.
                foreach (var trail in trails.Where(t => !t.IsDestroyed))
                {
                    trail.Transform.Position += new Vector3(0.5f, 0f, 0f);
                }

                Host.Step();
            }
        }
    }

    private static TrailRenderer Trail(string name, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        // Placed before the renderer is added, so that the jump from the origin is not laid as a
        // trail.
        go.Transform.Position = new Vector3(-3f, 1f, 0f);
        return go.AddComponent<TrailRenderer>();
    }

    // The centre is kept by the step and by each new particle; every other change to the particles must be seen too.
    [Theory]
    [InlineData("stepped")]
    [InlineData("emitted by hand")]
    [InlineData("set")]
    [InlineData("cleared and burst")]
    [InlineData("pool lowered")]
    public void A_draw_is_centred_on_its_particles_in_the_world_however_they_changed(string change)
    {
        var system = Make("sparks", s =>
        {
            // Lifetimes from 0.2 to 0.6 s let particles die within the 0.4 s of the first 8
            // frames, so the centre has to follow deaths as well as births.
            s.Main.StartLifetime = new FloatRange(0.2f, 0.6f);
            s.Main.StartSpeed = 2f;
            s.Main.SimulationSpace = ParticleSimulationSpace.Local;
            s.Main.Looping = true;
            s.Emission.RateOverTime = 40f;
            s.Shape.Type = ParticleShapeType.Sphere;
        }, new Vector3(1f, 2f, -3f));
        // With a turn as well as an offset, a draw that left out the rotation would miss the
        // expected centre.
        system.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0f);
        Host.Step(8);

        // Between the last step and the draw.
        system.GameObject.AddComponent<LateChange>().Run = () =>
        {
            // "stepped" has no case: only the step itself and the move below act on it.
            switch (change)
            {
                case "emitted by hand":
                    system.Emit(new Particle { Position = new Vector3(5f, 0f, 0f), RemainingLifetime = 1f });
                    break;
                case "set":
                    system.SetParticles([new Particle { Position = new Vector3(0f, 3f, 0f), RemainingLifetime = 1f }, new Particle { Position = Vector3.UnitX, RemainingLifetime = 1f }]);
                    break;
                case "cleared and burst":
                    // The three new particles go into an emptied pool, so a sum kept from before
                    // the clear would pull the centre off.
                    system.Clear();
                    system.Emit(3);
                    break;
                case "pool lowered":
                    var main = system.Main;
                    // The limit falls below the number alive: 40 a second with lives of at least
                    // 0.2 s keep about 8 or more. The expected centre counts whatever the system
                    // then holds.
                    main.MaxParticles = 2;
                    break;
            }

            // The draw places the particles where the emitter is now.
            system.Transform.Position += new Vector3(0.5f, 0f, 0f);
        };
        Host.Step();

        var draw = Assert.Single(Host.LastFrame.Particles);
        var transform = system.Transform;
        // Each local position is turned and moved into the world, and the sum is divided by the
        // count. Scale is left out because the test sets none.
        var expected = Particles(system).Aggregate(Vector3.Zero, (sum, p) => sum + transform.Position + Vector3.Transform(p.Position, transform.Rotation)) / system.ParticleCount;
        Assert.InRange(Vector3.Distance(expected, draw.Center), 0f, 1e-4f);
    }

    // A system in its parent's space is drawn where the parent took it this frame, whether the backend reads the draw's
    // vertices or its centre first.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_local_system_carried_by_a_moving_parent_is_drawn_where_the_parent_took_it(bool verticesFirst)
    {
        var carrier = Host.Run(() => new GameObject("carrier"));
        var system = Make("glow", s =>
        {
            s.Main.StartLifetime = 1f;
            s.Main.StartSpeed = 1.5f;
            s.Main.SimulationSpace = ParticleSimulationSpace.Local;
            s.Main.Looping = true;
            s.Emission.RateOverTime = 30f;
            s.Shape.Type = ParticleShapeType.Sphere;
        }, new Vector3(0f, 0.5f, 0f), carrier.Transform);
        Host.Step(6);

        // The carrier moves after the step, as a shot's body is moved before the frame is drawn.
        carrier.AddComponent<LateChange>().Run = () =>
        {
            carrier.Transform.Position += new Vector3(2f, 0f, -1f);
            // The turn also swings the system round the carrier, since it sits 0.5 m off the
            // carrier's origin.
            carrier.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.9f, 0f, 0.3f);
        };
        Host.Step();

        var frame = Host.LastFrame;
        var draw = Assert.Single(frame.Particles);
        ParticleVertex[] vertices;
        Vector3 center;
        // Both orders must give the same numbers, so neither read may rely on the other having
        // been made first.
        if (verticesFirst)
        {
            vertices = frame.VerticesOf(draw).ToArray();
            center = draw.Center;
        }
        else
        {
            center = draw.Center;
            vertices = frame.VerticesOf(draw).ToArray();
        }

        var transform = system.Transform;
        var expected = Particles(system).Select(p => transform.Position + Vector3.Transform(p.Position, transform.Rotation)).ToArray();
        Assert.Equal(expected.Length, vertices.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            // Compared index by index, so the vertices must come in the order of the particles.
            Assert.InRange(Vector3.Distance(expected[i], vertices[i].Position), 0f, 1e-4f);
        }

        Assert.InRange(Vector3.Distance(expected.Aggregate(Vector3.Zero, (sum, p) => sum + p) / expected.Length, center), 0f, 1e-4f);
    }

    // The collection makes a draw from what each step left beside the render system's list; whatever changes a system
    // or its object after its step and before the draw must still show.
    [Theory]
    [InlineData("nothing")]
    [InlineData("layer hidden")]
    [InlineData("layer shown")]
    [InlineData("look")]
    [InlineData("settings replaced")]
    [InlineData("space")]
    [InlineData("stopped and cleared")]
    [InlineData("burst by hand")]
    [InlineData("one listed before it gone")]
    [InlineData("paused, then restyled")]
    public void A_draw_shows_the_system_as_it_stands_whatever_changed_after_its_step(string change)
    {
        // Made first, so that it is listed before glow, and given 100 particles a second against
        // glow's 40, so that a draw taken from the wrong entry shows in the count.
        var before = Make("before", s =>
        {
            s.Main.Looping = true;
            s.Emission.RateOverTime = 100f;
            s.Renderer.Blend = EffectBlend.Alpha;
            s.Renderer.Mode = ParticleRenderMode.StretchedBillboard;
        });
        var system = Make("glow", s =>
        {
            s.Main.StartLifetime = 1f;
            s.Main.StartSpeed = 1f;
            s.Main.Looping = true;
            s.Emission.RateOverTime = 40f;
            s.Shape.Type = ParticleShapeType.Sphere;
        }, new Vector3(1f, 0f, -2f));
        // Hidden before the first step, so that the system goes undrawn until the late change
        // shows it.
        if (change == "layer shown")
        {
            system.GameObject.Layer = HiddenLayer;
        }

        Host.Step(6);
        if (change == "paused, then restyled")
        {
            // From here on the system is paused, so the new look must reach the draw without a
            // step to carry it.
            system.Pause();
            Host.Step(3);
        }

        system.GameObject.AddComponent<LateChange>().Run = () =>
        {
            switch (change)
            {
                case "layer hidden":
                    system.GameObject.Layer = HiddenLayer;
                    break;
                case "layer shown":
                    system.GameObject.Layer = 0;
                    break;
                case "look":
                case "paused, then restyled":
                    system.Settings.Renderer.Blend = EffectBlend.Alpha;
                    system.Settings.Renderer.Mode = ParticleRenderMode.StretchedBillboard;
                    system.Settings.Renderer.Texture = "effects/spark.png";
                    system.Settings.Renderer.LengthScale = 3f;
                    system.Settings.Renderer.VelocityScale = 0.5f;
                    break;
                case "settings replaced":
                    // The clone replaces the settings object itself, so a draw that held on to the
                    // old one would miss the new blend.
                    var settings = system.Settings.Clone();
                    settings.Main.MaxParticles = 3;
                    settings.Renderer.Blend = EffectBlend.Alpha;
                    system.Settings = settings;
                    break;
                case "space":
                    // The positions are now read as relative to the emitter, which moves the
                    // expected centre; the flag below follows this.
                    system.Settings.Main.SimulationSpace = ParticleSimulationSpace.Local;
                    break;
                case "stopped and cleared":
                    system.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
                    break;
                case "burst by hand":
                    system.Emit(5);
                    break;
                case "one listed before it gone":
                    // With this one gone, glow's place in the list can shift between its step and
                    // the draw.
                    before.Enabled = false;
                    break;
            }
        };
        Host.Step();

        var draws = Host.LastFrame.Particles.Where(d => d.Source == system).ToArray();
        // Two of the changes end here: "layer hidden" still has particles but must not be drawn,
        // and "stopped and cleared" has none left.
        if (system.ParticleCount == 0 || system.GameObject.Layer == HiddenLayer)
        {
            Assert.Empty(draws);
            return;
        }

        var draw = Assert.Single(draws);
        var renderer = system.Settings.Renderer;
        // A draw has one vertex per particle, so the five emitted late must be counted in it.
        Assert.Equal(system.ParticleCount, draw.VertexCount);
        Assert.Equal(system.GameObject.Layer, draw.Layer);
        Assert.Equal((renderer.Blend, renderer.Mode, renderer.Texture), (draw.Blend, draw.Mode, draw.Texture));
        Assert.Equal((renderer.LengthScale, renderer.VelocityScale), (draw.LengthScale, draw.VelocityScale));
        var transform = system.Transform;
        var local = system.Settings.Main.SimulationSpace == ParticleSimulationSpace.Local;
        var expected = Particles(system).Aggregate(Vector3.Zero, (sum, p) => sum + (local ? transform.Position + Vector3.Transform(p.Position, transform.Rotation) : p.Position)) / system.ParticleCount;
        Assert.InRange(Vector3.Distance(expected, draw.Center), 0f, 1e-4f);
        // The other system has a draw of its own, except where it was disabled.
        Assert.Equal(change == "one listed before it gone" ? 1 : 2, Host.LastFrame.Particles.Count);
    }

    private sealed class LateChange : Behaviour
    {
        public Action? Run { get; set; }

        protected internal override void LateUpdate()
        {
            Run?.Invoke();
            // Cleared after the call, so that the change is made in one frame only; later frames
            // find null and do nothing.
            Run = null;
        }
    }
}
