namespace Platform.BehaviourTrees;

/// <summary>The keys tree files use beside the fields of node types.</summary>
internal static class TreeFileKeys
{
    public const string Variables = "variables";
    public const string Globals = "globals";
    public const string Root = "root";

    public const string Type = "type";
    public const string Name = "name";
    public const string Children = "children";
    public const string Child = "child";
    public const string Abort = "abort";

    public const string Value = "value";
    public const string Variable = "variable";
    public const string Global = "global";

    /// <summary>The node type that stands for another tree file's root.</summary>
    public const string SubtreeType = "Subtree";
    public const string SubtreeAddress = "tree";

    public static readonly string[] TopLevel = [Variables, Globals, Root];

    public static bool IsReserved(string name) => name is Type or Name or Children or Child or Abort;
}
