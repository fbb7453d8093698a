/*
 * Injects by reflection with arguments taken from a SceneContext, and gives installers short forms
 * for common Autofac registrations. Inject and Construct both get their arguments from
 * ResolveArguments, which asks the context for one parameter at a time; Construct then passes the
 * new object to Inject, so inject methods run after the constructor. MethodsOf works out a type's
 * inject methods once and keeps them in a static cache that all contexts share. The builder
 * extensions only add registrations, though the one made by BindFromNewTemplate comes back to
 * injection through IInstantiator when it is activated.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Autofac;

namespace Platform.Injection;

/// <summary>Calls inject methods and constructors with arguments resolved from one context.</summary>
internal static class Injector
{
    /// <summary>
    /// Keyed by runtime type and filled on demand. It holds reflection data only, no targets or
    /// contexts, so contexts can share it; the concurrent dictionary allows lookups from several
    /// threads.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MethodInfo[]> InjectMethods = new();

    public static bool HasInjectMethods(Type type) => MethodsOf(type).Length > 0;

    public static void Inject(SceneContext context, object target)
    {
        foreach (var method in MethodsOf(target.GetType()))
        {
            // Arguments are resolved just before each call, not for all methods up front. If the
            // second method lacks a binding, the first has already run on the target.
            var args = ResolveArguments(context, method, target.GetType());
            try
            {
                method.Invoke(target, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Rethrows the inject method's own exception with its stack trace kept, so callers
                // can catch the real type instead of reflection's wrapper.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
    }

    public static object Construct(SceneContext context, Type type)
    {
        var constructors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public);
        if (constructors.Length == 0)
        {
            throw new InjectionException($"{type.FullName} has no public constructor to inject.");
        }

        // A marked constructor wins; otherwise the one with the most parameters. Given unmarked
        // constructors of 0, 2 and 3 parameters, the one with 3 is taken, and a missing binding
        // for it throws rather than falling back to a shorter one.
        var ctor = constructors.FirstOrDefault(c => c.IsDefined(typeof(InjectAttribute)))
            ?? constructors.OrderByDescending(c => c.GetParameters().Length).First();
        var args = ResolveArguments(context, ctor, type);
        object instance;
        try
        {
            instance = ctor.Invoke(args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            // Not reached, since the line above throws; the compiler needs it to accept that
            // instance is assigned below.
            throw;
        }

        Inject(context, instance);
        return instance;
    }

    private static object?[] ResolveArguments(SceneContext context, MethodBase method, Type targetType)
    {
        var parameters = method.GetParameters();
        var args = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            var id = p.GetCustomAttribute<IdAttribute>()?.Id;
            // Optional means marked with the attribute or declared with a C# default. It matters
            // only when nothing is bound: a binding wins over the default.
            var optional = p.IsDefined(typeof(InjectOptionalAttribute)) || p.HasDefaultValue;
            if (context.TryResolve(p.ParameterType, id, out var value))
            {
                args[i] = value;
            }
            else if (optional)
            {
                // The declared default comes first, then the type's zero value or null. Unbound,
                // "int count = 3" gets 3, while a marked int without a default gets 0.
                args[i] = p.HasDefaultValue ? p.DefaultValue : (p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null);
            }
            else
            {
                var what = id is null ? p.ParameterType.Name : $"{p.ParameterType.Name} with id \"{id}\"";
                throw new InjectionException(
                    $"Cannot inject {targetType.Name}.{(method is ConstructorInfo ? "ctor" : method.Name)}: no binding for {what} (parameter '{p.Name}') in {context.Describe()}.");
            }
        }

        return args;
    }

    private static MethodInfo[] MethodsOf(Type type) => InjectMethods.GetOrAdd(type, static t =>
    {
        // Base classes first, so a base's inject method runs before the derived one's.
        var chain = new List<Type>();
        // Each class is queried for its own methods only, because reflection on a derived type
        // does not return the private methods of its bases.
        for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
        {
            chain.Add(current);
        }

        chain.Reverse();
        var methods = new List<MethodInfo>();
        foreach (var type in chain)
        {
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // This IsDefined also looks at overridden base methods, so an override counts even
                // when it does not repeat the attribute. Abstract declarations are left out, and
                // the class that implements them supplies the method.
                if (m.IsDefined(typeof(InjectAttribute)) && !m.IsAbstract)
                {
                    // An override marked again is called once, from the most derived type.
                    if (m.GetBaseDefinition() != m && methods.Any(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                    {
                        // The base's entry goes and the override is added at the end, which moves
                        // its place in the call order: with X and Y in the base and X overridden,
                        // the list becomes Y, X.
                        methods.RemoveAll(x => x.GetBaseDefinition() == m.GetBaseDefinition());
                    }

                    methods.Add(m);
                }
            }
        }

        return [.. methods];
    });
}

/// <summary>Registration helpers in the shape the game's installers speak.</summary>
public static class ContainerBuilderExtensions
{
    /// <summary>Binds an existing value, optionally under a string id. The container does not dispose it.</summary>
    public static void BindInstance<T>(this ContainerBuilder builder, T instance, string? id = null)
        where T : notnull
    {
        // T is the static type at the call, so a value held in an interface variable is bound as
        // that interface. The unkeyed binding is added even with an id; after two calls for the
        // same T, a request without an id gets the later value.
        builder.Register(_ => instance).As<T>().ExternallyOwned().SingleInstance();
        if (id is not null)
        {
            builder.Register(_ => instance).Keyed<T>(id).ExternallyOwned().SingleInstance();
        }
    }

    /// <summary>Binds a value under a string id only.</summary>
    public static void BindInstanceWithId<T>(this ContainerBuilder builder, string id, T instance)
        where T : notnull
        => builder.Register(_ => instance).Keyed<T>(id).ExternallyOwned().SingleInstance();

    /// <summary>A single instance made by the container on first use.</summary>
    public static void BindSingle<T>(this ContainerBuilder builder)
        where T : notnull
        => builder.RegisterType<T>().AsSelf().SingleInstance();

    /// <summary>
    /// Both service types point to one registration, so asking for the contract or the
    /// implementation gives the same object.
    /// </summary>
    public static void BindSingle<TContract, TImplementation>(this ContainerBuilder builder)
        where TContract : notnull
        where TImplementation : notnull, TContract
        => builder.RegisterType<TImplementation>().As<TContract>().AsSelf().SingleInstance();

    /// <summary>A single instance: the <typeparamref name="T"/> found in a new copy of <paramref name="template"/>, injected, in this context's scene.</summary>
    public static void BindFromNewTemplate<T>(this ContainerBuilder builder, Engine.GameObjectTemplate template, bool eager = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(template);
        var registration = builder.Register(c =>
        {
            // The instantiator comes from the resolving scope, and the copy goes through its
            // injection before T is looked up. Inactive objects are searched too. The container
            // does not own the component, so disposing the scope leaves it alone.
            var instantiator = c.Resolve<IInstantiator>();
            var root = instantiator.Instantiate(template);
            return root.GetComponentInChildren<T>(includeInactive: true)
                ?? throw new InjectionException($"{template} holds no {typeof(T).Name}.");
        }).As<T>().SingleInstance().ExternallyOwned();
        if (eager)
        {
            registration.AutoActivate();
        }
    }
}
