namespace Pellira;

/// <summary>Pellira used wrongly: set up without what it needs, or on a timeline it cannot mix.</summary>
public sealed class PelliraException : Exception
{
    public PelliraException(string message)
        : base(message)
    {
    }

    public PelliraException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
