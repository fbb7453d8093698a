using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Rendering;

namespace Platform.Particles;

// What the step and the draw read of the settings every frame, taken again only when the settings say a value of it
// changed: a steady frame reads the system's own fields and its particles, not the five settings parts of its own.
public sealed partial class ParticleSystem
{
    private StepPlan _plan;
    private bool _planned;

    private ref readonly StepPlan Plan
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (!_planned)
            {
                Replan();
            }

            return ref _plan;
        }
    }

    // The settings tell their systems when a kept value may have changed.
    internal void SettingsChanged()
    {
        _planned = false;
        DrawChanged();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Replan()
    {
        _plan = new StepPlan(_settings);
        _planned = true;
    }

    private readonly struct StepPlan
    {
        public StepPlan(ParticleSystemSettings settings)
        {
            var main = settings.Main;
            var emission = settings.Emission;
            var renderer = settings.Renderer;
            var shape = settings.Shape;
            var speed = main.SimulationSpeed;
            Speed = speed > 0f && float.IsFinite(speed) ? speed : 0f;
            Local = main.SimulationSpace == ParticleSimulationSpace.Local;
            GravityModifier = main.GravityModifier;
            Drag = main.Drag;
            Duration = main.Duration > 1e-3f ? main.Duration : 1e-3f;
            Looping = main.Looping;
            MaxParticles = main.MaxParticles;
            Collides = settings.Collision.Enabled;
            SendsCollisions = settings.Collision.SendCollisionMessages;
            Emits = emission.Enabled;
            RateOverTime = emission.RateOverTime;
            RateOverDistance = emission.RateOverDistance;
            Bursts = emission.Bursts ?? [];
            BurstCount = Bursts.Length;
            StartLifetime = main.StartLifetime;
            StartSpeed = main.StartSpeed;
            StartSize = main.StartSize;
            StartRotation = main.StartRotation;
            StartColor = main.StartColor;
            Shape = shape.Type;
            ShapeRadius = shape.Radius;
            ShapeThickness = shape.RadiusThickness;
            ShapeAngle = shape.Angle;
            BoxSize = shape.BoxSize;
            ShapePosition = shape.Position;
            Blend = renderer.Blend;
            Mode = renderer.Mode;
            Texture = renderer.Texture;
            LengthScale = renderer.LengthScale;
            VelocityScale = renderer.VelocityScale;
        }

        /// <summary>The simulation speed, 0 unless a positive finite number.</summary>
        public float Speed { get; }

        public bool Local { get; }

        public float GravityModifier { get; }

        public float Drag { get; }

        /// <summary>The cycle's length, at least a millisecond.</summary>
        public float Duration { get; }

        public bool Looping { get; }

        public int MaxParticles { get; }

        public bool Collides { get; }

        public bool SendsCollisions { get; }

        public bool Emits { get; }

        public float RateOverTime { get; }

        public float RateOverDistance { get; }

        public ParticleBurst[] Bursts { get; }

        // Read here, so that a system with no bursts never reads its empty list.
        public int BurstCount { get; }

        public FloatRange StartLifetime { get; }

        public FloatRange StartSpeed { get; }

        public FloatRange StartSize { get; }

        public FloatRange StartRotation { get; }

        public ColorRange StartColor { get; }

        public ParticleShapeType Shape { get; }

        public float ShapeRadius { get; }

        public float ShapeThickness { get; }

        public float ShapeAngle { get; }

        public Vector3 BoxSize { get; }

        public Vector3 ShapePosition { get; }

        public EffectBlend Blend { get; }

        public ParticleRenderMode Mode { get; }

        public string? Texture { get; }

        public float LengthScale { get; }

        public float VelocityScale { get; }
    }
}
