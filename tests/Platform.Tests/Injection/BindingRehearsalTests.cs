/*
 * Checks that a rehearsal of the installers finds the types Autofac will build by reflection, and
 * gives a worker a head start on them, without touching the real bindings. The helper classes
 * write to one shared Log when they are made, started or disposed, so an empty log proves that
 * nothing ran. The same installers then go into a real ContainerBuilder, which has to behave as if
 * no rehearsal had taken place.
 */
using Autofac;
using Platform.Injection;

namespace Platform.Tests.Injection;

public sealed class BindingRehearsalTests
{
    [Fact]
    public async Task The_rehearsal_reads_the_reflected_types_and_runs_nothing_of_the_bindings()
    {
        var log = new Log();
        var owned = new Owned(log);
        var installers = new Installer[]
        {
            new DelegateInstaller(b =>
            {
                b.RegisterType<Made>().AsSelf().SingleInstance();
                b.RegisterType<Started>().As<IStartable>().SingleInstance();
                b.RegisterType<Activated>().AutoActivate();
                b.RegisterBuildCallback(_ => log.Add("build callback"));
                // A container disposes an instance registered this way, so a rehearsal that built
                // and dropped a container would leave "disposed" in the log.
                b.RegisterInstance(owned);
            }),
            new DelegateInstaller(b =>
            {
                b.Register(_ => new Made(log, "delegate")).Keyed<Made>("delegate");
                b.RegisterType<Made>().Keyed<Made>("again");
                b.RegisterGeneric(typeof(List<>));
            }),
        };

        // RegisterType calls alone are listed, in order and with repeats, so Made comes twice; the
        // instance, the delegate and the open generic add nothing.
        Assert.Equal([typeof(Made), typeof(Started), typeof(Activated), typeof(Made)], BindingRehearsal.ReflectedTypes(installers));
        await BindingRehearsal.Start(installers);

        // Nothing was made, started, called back or disposed, here or on the worker.
        Assert.Empty(log.Entries);

        // The real build afterwards is whole, and owns what it is given.
        var builder = new ContainerBuilder();
        // The log and the string are bound only now, so the rehearsal had to manage without Made's
        // dependencies.
        builder.RegisterInstance(log);
        builder.RegisterInstance("reflected");
        foreach (var installer in installers)
        {
            installer.InstallBindings(builder);
        }

        using (var container = builder.Build())
        {
            Assert.Same(container.Resolve<Made>(), container.Resolve<Made>());
            Assert.Equal("delegate", container.ResolveKeyed<Made>("delegate").Source);
        }

        // The first three entries come from Build itself, the two "made" entries from the
        // resolves, and "disposed" from the end of the using block. The registration keyed "again"
        // is never resolved and leaves no entry.
        Assert.Equal(["started", "activated", "build callback", "made reflected", "made delegate", "disposed"], log.Entries);
    }

    [Fact]
    public async Task A_failing_installer_leaves_its_fault_to_the_real_build()
    {
        var installers = new Installer[]
        {
            new DelegateInstaller(b => b.RegisterType<Made>()),
            new DelegateInstaller(_ => throw new InvalidOperationException("no such input")),
        };

        // One throwing installer empties the whole list, even though the first had already
        // registered Made.
        Assert.Empty(BindingRehearsal.ReflectedTypes(installers));
        await BindingRehearsal.Start(installers);
        Assert.Throws<InvalidOperationException>(() => installers[1].InstallBindings(new ContainerBuilder()));
    }

    [Fact]
    public async Task A_type_the_worker_cannot_build_costs_only_the_head_start()
    {
        var installers = new Installer[] { new DelegateInstaller(b => b.RegisterType<NoPublicConstructor>()) };

        Assert.Equal([typeof(NoPublicConstructor)], BindingRehearsal.ReflectedTypes(installers));
        await BindingRehearsal.Start(installers);
    }

    private sealed class Log
    {
        public List<string> Entries { get; } = new();

        public void Add(string entry)
        {
            // The worker could write here at the same time as the test, and List is not
            // thread-safe.
            lock (Entries)
            {
                Entries.Add(entry);
            }
        }
    }

    private sealed class Made(Log log, string source)
    {
        /// <summary>
        /// The initialiser runs during construction, so an entry stands for an instance really
        /// built.
        /// </summary>
        public string Source { get; } = Record(log, source);

        private static string Record(Log log, string source)
        {
            log.Add("made " + source);
            return source;
        }
    }

    private sealed class Started(Log log) : IStartable
    {
        public void Start() => log.Add("started");
    }

    private sealed class Activated
    {
        public Activated(Log log) => log.Add("activated");
    }

    private sealed class Owned(Log log) : IDisposable
    {
        public void Dispose() => log.Add("disposed");
    }

    private sealed class NoPublicConstructor
    {
        /// <summary>
        /// Autofac looks for public constructors by default, so this type can be registered but not
        /// built.
        /// </summary>
        private NoPublicConstructor()
        {
        }
    }
}
