using System.Numerics;

namespace Ironshift.Platform.Core;

/// <summary>
/// One copy of a template that a <see cref="TemplatePool"/> made: its objects in build order and how each was built
/// (name, tag, layer, active flag, local pose, place among its siblings, component count), and its components in the
/// order they woke with their enabled flags, so the copy can be put back exactly as built when it is handed out again.
/// </summary>
internal sealed class TemplateCopy
{
    internal struct NodeBuild
    {
        public string Name;
        public string Tag;
        public int Layer;
        public bool ActiveSelf;
        public Vector3 LocalPosition;
        public Quaternion LocalRotation;
        public Vector3 LocalScale;
        public int Parent;
        public int SiblingIndex;
        public int SubtreeSize;
        public int ComponentCount;
    }

    private TemplateCopy(TemplatePool pool, Template template, GameObject[] nodes, NodeBuild[] built, int[] postOrder)
    {
        Pool = pool;
        Template = template;
        Nodes = nodes;
        Built = built;
        PostOrder = postOrder;
    }

    public TemplatePool Pool { get; }
    public Template Template { get; }

    /// <summary>The copy's objects, parents before children (node 0 is the root); a subtree is a run of them.</summary>
    public GameObject[] Nodes { get; }
    public NodeBuild[] Built { get; }

    /// <summary>Node indices, children before parents: the order a removal tells objects it is leaving.</summary>
    public int[] PostOrder { get; }

    /// <summary>The components in the order their first wake ran: run order, then the order they were added.</summary>
    public Component[] Components { get; private set; } = [];
    public bool[] Enabled { get; private set; } = [];

    public GameObject Root => Nodes[0];

    /// <summary>True when <paramref name="c"/> is one of the components the copy was built with.</summary>
    public bool HasBuilt(Component c) => Array.IndexOf(Components, c) >= 0;

    /// <summary>Waiting in its pool to be handed out again.</summary>
    public bool Idle { get; set; }

    /// <summary>No longer the pool's: it changed shape, or its scene went away; it lives and goes like any object.</summary>
    public bool Forgotten { get; set; }

    /// <summary>
    /// Records a copy just built (before it is placed or woken); <paramref name="added"/> from <paramref name="from"/> on
    /// holds the components its build added. Null when the tree cannot be pooled: it took in objects that were made
    /// before it, or objects of another copy.
    /// </summary>
    public static TemplateCopy? Record(TemplatePool pool, Template template, GameObject root, List<Component> added, int from)
    {
        var order = new List<GameObject>();
        var parents = new List<int>();
        Collect(root, -1, order, parents);
        var nodes = order.ToArray();
        var built = new NodeBuild[nodes.Length];
        int componentTotal = 0;
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            if (n.Copy is not null)
            {
                return null;
            }
            var t = n.Transform;
            built[i] = new NodeBuild
            {
                Name = n.Name,
                Tag = n.Tag,
                Layer = n.Layer,
                ActiveSelf = n.ActiveSelf,
                LocalPosition = t.LocalPosition,
                LocalRotation = t.LocalRotation,
                LocalScale = t.LocalScale,
                Parent = parents[i],
                SiblingIndex = i == 0 ? 0 : t.SiblingIndex,
                ComponentCount = n.Components.Count,
            };
            componentTotal += n.Components.Count;
        }
        for (int i = nodes.Length - 1; i >= 0; i--)
        {
            built[i].SubtreeSize += 1;
            if (built[i].Parent >= 0)
            {
                built[built[i].Parent].SubtreeSize += built[i].SubtreeSize;
            }
        }
        var post = new List<int>(nodes.Length);
        PostOrderOf(0, built, post);
        var copy = new TemplateCopy(pool, template, nodes, built, post.ToArray());
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i].Copy = copy;
            nodes[i].CopyIndex = i;
        }

        var components = new List<Component>(componentTotal);
        for (int i = from; i < added.Count; i++)
        {
            if (added[i].gameObject.Copy == copy)
            {
                components.Add(added[i]);
            }
        }
        if (components.Count != componentTotal)
        {
            // Components that were on these objects before this build: the copy is not the template's alone.
            copy.Disown();
            return null;
        }
        // The wake sorts by run order, keeping the order added among equals; a stable insertion sort does the same.
        for (int i = 1; i < components.Count; i++)
        {
            var c = components[i];
            int j = i - 1;
            while (j >= 0 && components[j].RunOrder > c.RunOrder)
            {
                components[j + 1] = components[j];
                j--;
            }
            components[j + 1] = c;
        }
        copy.Components = components.ToArray();
        copy.Enabled = new bool[copy.Components.Length];
        for (int i = 0; i < copy.Enabled.Length; i++)
        {
            copy.Enabled[i] = copy.Components[i].enabled;
        }
        return copy;
    }

    /// <summary>True while the copy still has the shape it was built with: every object its own and in its place,
    /// no component added or removed, no object of another torn down or taken in.</summary>
    public bool IsIntact()
    {
        for (int i = 0; i < Nodes.Length; i++)
        {
            var n = Nodes[i];
            ref var b = ref Built[i];
            if (n.Copy != this || n.Scene != Pool.Scene || n.Components.Count != b.ComponentCount || (!n.IsAlive && !n.PoolRetired))
            {
                return false;
            }
            if (n.IsAlive && i > 0 && n.Transform.Parent != Nodes[b.Parent].Transform)
            {
                return false;
            }
            int lastSibling = -1;
            var children = n.Transform.Children;
            for (int k = 0; k < children.Count; k++)
            {
                var child = children[k].GameObject;
                if (child.Copy != this)
                {
                    return false;
                }
                int sibling = Built[child.CopyIndex].SiblingIndex;
                if (sibling <= lastSibling)
                {
                    return false;
                }
                lastSibling = sibling;
            }
        }
        return true;
    }

    /// <summary>Lets the objects go: from now on they are ordinary objects.</summary>
    public void Disown()
    {
        Forgotten = true;
        foreach (var n in Nodes)
        {
            if (n.Copy == this)
            {
                n.Copy = null;
            }
        }
    }

    private static void Collect(GameObject go, int parent, List<GameObject> into, List<int> parents)
    {
        int self = into.Count;
        into.Add(go);
        parents.Add(parent);
        foreach (var child in go.Transform.Children)
        {
            Collect(child.GameObject, self, into, parents);
        }
    }

    private static void PostOrderOf(int node, NodeBuild[] built, List<int> into)
    {
        int end = node + built[node].SubtreeSize;
        for (int i = node + 1; i < end; i += built[i].SubtreeSize)
        {
            PostOrderOf(i, built, into);
        }
        into.Add(node);
    }
}
