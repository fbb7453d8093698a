namespace Platform.Particles;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// A view of a system's main settings, checked as they are set. An empty module (no system) answers nothing;
    /// check <see cref="IsValid"/>.
    /// </summary>
    public readonly struct MainModule
    {
        private readonly ParticleSystem? _system;

        internal MainModule(ParticleSystem system) => _system = system;

        public bool IsValid => _system is not null;

        /// <summary>How fast the system simulates relative to game time; 0 freezes it.</summary>
        public float SimulationSpeed
        {
            get => Settings.SimulationSpeed;
            set
            {
                if (value < 0f || float.IsNaN(value) || float.IsInfinity(value))
                {
                    throw new ArgumentOutOfRangeException(nameof(SimulationSpeed), value, "A simulation speed must be zero or a positive number.");
                }

                Settings.SimulationSpeed = value;
            }
        }

        /// <summary>The lifetime, in seconds, of each new particle: a constant or a range.</summary>
        public FloatRange StartLifetime
        {
            get => Settings.StartLifetime;
            set
            {
                if (!(value.Min > 0f) || !(value.Max > 0f) || !value.IsFinite)
                {
                    throw new ArgumentOutOfRangeException(nameof(StartLifetime), value, "A start lifetime must be a positive number of seconds.");
                }

                Settings.StartLifetime = value;
            }
        }

        /// <summary>The pool's size; lowering it drops the newest particles beyond it.</summary>
        public int MaxParticles
        {
            get => Settings.MaxParticles;
            set
            {
                ArgumentOutOfRangeException.ThrowIfNegative(value);
                ArgumentOutOfRangeException.ThrowIfGreaterThan(value, ParticleSystemSettings.MaxParticlesLimit);
                Settings.MaxParticles = value;
                System._count = Math.Min(System._count, value);
                System._positionSumKept = false;
                System.DrawChanged();
            }
        }

        private ParticleSystem System => _system ?? throw new InvalidOperationException("This main module belongs to no particle system.");

        private ParticleMainSettings Settings => System._settings.Main;
    }
}
