namespace Tolvane.Kirunes.Utilities;

/// <summary>Marks a field that editors show but do not let authors change; it does nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class KiruneReadOnlyAttribute : Attribute;
