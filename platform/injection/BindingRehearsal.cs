using Autofac;
using Autofac.Builder;
using Autofac.Core;
using Autofac.Core.Activators.Reflection;

namespace Platform.Injection;

/// <summary>
/// Makes Autofac's constructor invokers for a scene's bindings on a worker, ahead of the scene's context. Autofac
/// compiles one invoker per constructor when a container is built and shares it across the process, so the context
/// built later on the main thread finds them made instead of compiling a hundred of them in one frame. The worker
/// builds a container of the bare types only: none of the bindings' instances, delegates, build callbacks or
/// auto-activated services is there, nothing is resolved, and the container is dropped.
/// </summary>
public static class BindingRehearsal
{
    /// <summary>Reads on this thread the types the installers bind by reflection, then rehearses them on a worker.</summary>
    /// <returns>The rehearsal, which never fails: what it cannot rehearse is left to the real build, which reports it.</returns>
    public static Task Start(IEnumerable<Installer> installers)
    {
        var types = ReflectedTypes(installers);
        return types.Count == 0 ? Task.CompletedTask : Task.Run(() => Rehearse(types));
    }

    /// <summary>
    /// The implementation types the installers register by reflection, in order. The installers add their bindings to a
    /// builder of its own whose build is stopped once every registration has been made: before any pipeline, instance,
    /// callback or activation, so it compiles nothing, and owns nothing it could dispose. Empty when an installer fails.
    /// </summary>
    public static IReadOnlyList<Type> ReflectedTypes(IEnumerable<Installer> installers)
    {
        ArgumentNullException.ThrowIfNull(installers);
        var builder = new ContainerBuilder();
        var types = new List<Type>();
        builder.ComponentRegistryBuilder.Registered += (_, e) =>
        {
            var activator = e.ComponentRegistration.Activator;
            if (activator is ReflectionActivator && activator.LimitType is { IsGenericTypeDefinition: false, IsAbstract: false } type)
            {
                types.Add(type);
            }
            else if (activator.LimitType == typeof(AllRegistered))
            {
                // Registrations are made in the order they were added, so this one comes last.
                throw new AllRegistered();
            }
        };

        try
        {
            foreach (var installer in installers)
            {
                installer.InstallBindings(builder);
            }

            builder.RegisterInstance(new AllRegistered()).ExternallyOwned();
            builder.Build(ContainerBuildOptions.IgnoreStartableComponents);
        }
        catch (AllRegistered)
        {
            return types;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or DependencyResolutionException)
        {
            // The scene's own build meets the same fault and reports it.
        }

        return [];
    }

    private static void Rehearse(IReadOnlyList<Type> types)
    {
        var builder = new ContainerBuilder();
        foreach (var type in types.Distinct())
        {
            // The default finder takes public constructors; a type without any fails its own build, not this one.
            if (type.GetConstructors().Length > 0)
            {
                builder.RegisterType(type);
            }
        }

        try
        {
            using var container = builder.Build(ContainerBuildOptions.IgnoreStartableComponents);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or DependencyResolutionException)
        {
            // Only the head start is lost.
        }
    }

    // Marks the end of the bindings read, and stops that build there.
    private sealed class AllRegistered : Exception
    {
        public AllRegistered()
            : base("All the bindings are registered.")
        {
        }
    }
}
