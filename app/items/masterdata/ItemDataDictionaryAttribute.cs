namespace App.Items.EditorExtensions;

/// <summary>Marks the item tables that are keyed by their entries' own ids.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ItemDataDictionaryAttribute : Attribute;
