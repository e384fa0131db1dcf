using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>One node of a tree the scripts build and share with a <see cref="UITreeView"/>; the view lays it out and marks its selection.</summary>
[CustomLuaClass]
public sealed class UITreeNodeData(int id, int level)
{
    public int id = id;
    /// <summary>Depth, 0 for a root; picks the row template and height.</summary>
    public int level = level;
    /// <summary>Position of the node's root among the roots, the same for a whole tree.</summary>
    public int index;
    public UITreeNodeData? parent;
    /// <summary>The children in display order (seen from scripts as an array).</summary>
    [DoNotToLua] public List<UITreeNodeData> child = new();
    public bool is_expand;
    /// <summary>Distance of the row's top from the content's top, set by the layout.</summary>
    public float pos;
    public float height;
    /// <summary>Whether this is the view's selected node, set when its row is bound.</summary>
    public bool is_select;

    /// <summary>Sets the root index on this node and every descendant.</summary>
    public void SetIndex(int index)
    {
        this.index = index;
        foreach (var c in child)
            c.SetIndex(index);
    }

    public void AddChild(UITreeNodeData c)
    {
        c.parent = this;
        child.Add(c);
    }

    /// <summary>Takes the node out of the children; its parent link is left as it was.</summary>
    public void RemoveChild(UITreeNodeData c) => child.Remove(c);

    public int GetChildCount() => child.Count;

    /// <summary>Opening opens the whole path to the root; closing closes the whole subtree. A leaf's flag never changes.</summary>
    public void SetExpand(bool is_expand)
    {
        if (is_expand)
            parent?.SetExpand(true);
        else
            foreach (var c in child)
                c.SetExpand(false);
        if (child.Count > 0)
            this.is_expand = is_expand;
    }

    public UITreeNodeData GetRootNode()
    {
        var node = this;
        while (node.parent is not null)
            node = node.parent;
        return node;
    }
}
