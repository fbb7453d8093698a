/*
 * Keeps a checked node as data and turns it into live nodes on demand. Build walks the plan from
 * parent to child and changes nothing in it, so one plan can serve many trees and can be shared by
 * the files that include it.
 */
namespace Platform.BehaviourTrees;

/// <summary>One node as a tree file describes it: its type, fields and children, ready to build for each tree.</summary>
internal sealed class NodePlan
{
    public NodePlan(NodeKind kind, TreeErrorSite site, string? name, AbortType abort, TaskAssignment[] fields, NodePlan[] children)
    {
        Kind = kind;
        Site = site;
        Name = name;
        Abort = abort;
        Fields = fields;
        Children = children;
    }

    public NodeKind Kind { get; }

    public TreeErrorSite Site { get; }

    public string Path => Site.NodePath!;

    public string? Name { get; }

    public AbortType Abort { get; }

    public TaskAssignment[] Fields { get; }

    public NodePlan[] Children { get; }

    /// <summary>Makes the node and its children: constructor, reset hook, then the file's fields in their described order.</summary>
    public BehaviourNode Build(TreeBuildContext context)
    {
        BehaviourNode node;
        try
        {
            node = Kind.Create();
            node.Path = Path;
            node.Name = Name;
            if (context.Tree is not null)
            {
                node.Attach(context.Tree);
            }

            if (node is BehaviourTask task)
            {
                // Runs before the fields are applied, so a value from the file replaces a default
                // set by the hook.
                task.OnReset();
            }
        }
        catch (Exception e)
        {
            throw context.Failure(Site, e);
        }

        // Outside the try on purpose: Apply adds the field's own place to a failure, where the
        // catch above knows only the node's.
        foreach (var field in Fields)
        {
            field.Apply(node, context);
        }

        switch (node)
        {
            case CompositeNode composite:
                composite.AbortType = Abort;
                var children = new BehaviourNode[Children.Length];
                for (var i = 0; i < children.Length; i++)
                {
                    // Children are built after this node's fields are set, and a child's failure
                    // keeps the child's place.
                    children[i] = Children[i].Build(context);
                }

                composite.SetChildren(children);
                break;
            case DecoratorNode decorator:
                decorator.SetChild(Children[0].Build(context));
                break;
        }

        return node;
    }
}
