using System.Numerics;

namespace Ironshift.Platform.Core;

// Putting pooled copies away and handing them out again (see TemplatePool). Kept next to Teardown in spirit: a copy
// put away hears what a removed object hears (OnDisable, its calls and sequences end), except OnDestroy.
public sealed partial class Engine
{
    /// <summary>Puts part of a pooled copy away at the end of a frame: all of it when it is the root, else the subtree
    /// in place (it comes back with the copy).</summary>
    private void RetireCopyPart(GameObject go)
    {
        var copy = go.Copy!;
        if (go == copy.Root)
        {
            RetireCopy(copy, now: false);
            return;
        }
        RetireNodes(copy, go.CopyIndex);
        go.Transform.DetachFromParentSilently();
    }

    /// <summary>Puts a whole copy away in its pool, or removes it for good when its shape changed: torn down at once
    /// when the end-of-frame removals call this, else (<paramref name="now"/>, mid-frame) at the end of this frame.</summary>
    internal void RetireCopy(TemplateCopy copy, bool now)
    {
        var root = copy.Root;
        if (!copy.IsIntact())
        {
            EndPutAway(copy);
            copy.Pool.Forget(copy);
            if (now)
            {
                Destroy(root);
            }
            else
            {
                Teardown(root);
                root.Transform.DetachFromParentSilently();
            }
            return;
        }
        RetireNodes(copy, 0);
        root.Transform.DetachFromParentSilently();
        copy.Pool.Keep(copy);
    }

    private void RetireNodes(TemplateCopy copy, int top)
    {
        int end = top + copy.Built[top].SubtreeSize;
        foreach (int i in copy.PostOrder)
        {
            if (i < top || i >= end)
            {
                continue;
            }
            var go = copy.Nodes[i];
            if (!go.IsAlive)
            {
                continue;
            }
            using (var components = new Snapshot<Component>(go.Components))
            {
                for (int k = 0; k < components.Count; k++)
                {
                    var c = components[k];
                    if (!c.IsAlive)
                    {
                        continue;
                    }
                    if (c.EnabledCalled)
                    {
                        c.EnabledCalled = false;
                        Guard(c, "OnDisable", static x => x.CallOnDisable());
                    }
                    c.IsAlive = false;
                    c.Reviving = false;
                    CancelCalls(c, null);
                    StopSequences(c);
                }
            }
            go.IsAlive = false;
            go.IsRemovalPending = false;
            go.PoolRetired = true;
            go.ActiveInHierarchy = false;
            go.Life++;
        }
        _listsDirty = true;
    }

    /// <summary>Takes one component of a live pooled copy out of play as removing it would (OnDisable, its calls and
    /// sequences end; it reads as removed) but leaves it on its object; it hears OnDestroy only when the copy ends.</summary>
    private void PutAwayComponent(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Guard(c, "OnDisable", static x => x.CallOnDisable());
        }
        c.IsAlive = false;
        c.PutAway = true;
        c.Reviving = false;
        CancelCalls(c, null);
        StopSequences(c);
        _listsDirty = true;
    }

    /// <summary>Hands a waiting copy out again: built state back, placed as <see cref="Scene.Instantiate"/> places, then
    /// woken with the scene's next wake (at once outside a build).</summary>
    internal void ReviveCopy(TemplateCopy copy, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var scene = copy.Pool.Scene;
        var nodes = copy.Nodes;
        scene.BeginBuild();
        try
        {
            for (int i = 0; i < nodes.Length; i++)
            {
                var go = nodes[i];
                ref var b = ref copy.Built[i];
                go.Name = b.Name;
                go.Tag = b.Tag;
                go.Layer = b.Layer;
                go.IsAlive = true;
                go.IsRemovalPending = false;
                go.PoolRetired = false;
                go.Life++;
                go.RestoreActiveSelf(b.ActiveSelf);
                go.ActiveInHierarchy = false;
                if (i > 0 && go.Transform.Parent is null)
                {
                    go.Transform.AttachSilently(nodes[b.Parent].Transform, b.SiblingIndex);
                }
                go.Transform.RestoreLocal(b.LocalPosition, b.LocalRotation, b.LocalScale);
                if (!go.Listed)
                {
                    scene.Join(go);
                    go.Listed = true;
                }
            }
            var components = copy.Components;
            for (int k = 0; k < components.Length; k++)
            {
                var c = components[k];
                c.IsAlive = true;
                c.PutAway = false;
                c.Started = false;
                c.StartQueued = false;
                c.EnabledCalled = false;
                c.RestoreEnabled(copy.Enabled[k]);
            }
            Scene.Place(copy.Root, position, rotation, parent);
            for (int i = 0; i < nodes.Length; i++)
            {
                ref var b = ref copy.Built[i];
                bool parentActive = i == 0 ? nodes[0].Transform.Parent?.GameObject.ActiveInHierarchy ?? true : nodes[b.Parent].ActiveInHierarchy;
                nodes[i].ActiveInHierarchy = b.ActiveSelf && parentActive;
            }
            for (int k = 0; k < components.Length; k++)
            {
                if (components[k].Awoken)
                {
                    Guard(components[k], "OnReuse", static x => x.CallOnReuse());
                }
            }
            for (int k = 0; k < components.Length; k++)
            {
                components[k].Reviving = true;
                scene.PendingWake.Add(components[k]);
            }
        }
        finally
        {
            scene.EndBuild();
        }
    }

    /// <summary>The parts of a copy that are put away (all of a waiting copy, or children removed during a life) end
    /// for good, with the copy's scene or when the copy cannot be kept: their woken components hear OnDestroy.</summary>
    internal void EndPutAway(TemplateCopy copy)
    {
        foreach (var c in copy.Components)
        {
            if (c.Awoken && (c.gameObject.PoolRetired || c.PutAway) && c.gameObject.Copy == copy)
            {
                Guard(c, "OnDestroy", static x => x.CallOnDestroy());
            }
            c.PutAway = false;
        }
        foreach (var go in copy.Nodes)
        {
            go.PoolRetired = false;
        }
    }
}
