namespace Platform.Injection;

/// <summary>Marks an inject method (by convention <c>Contract</c>): called with its arguments resolved before the component wakes.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Constructor)]
public sealed class InjectAttribute : Attribute
{
}

/// <summary>Resolves the parameter by its string id ("Initial", "ShouldEnterChapterManager").</summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class IdAttribute : Attribute
{
    public IdAttribute(string id) => Id = id;

    public string Id { get; }
}

/// <summary>A parameter that gets its default when nothing is bound.</summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class InjectOptionalAttribute : Attribute
{
}

public sealed class InjectionException : Exception
{
    public InjectionException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
