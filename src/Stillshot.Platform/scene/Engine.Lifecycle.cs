namespace Stillshot.Platform;

public sealed partial class Engine
{
    /// <summary>Defers activation callbacks until the matching <see cref="EndBuild"/>, so a graph is complete before its first callback.</summary>
    internal void BeginBuild() => buildDepth++;

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Objects first (their active flags may have changed), then every component added while building, in order.
        for (int i = 0; i < pendingBuildObjects.Count; i++) SyncActivation(pendingBuildObjects[i]);
        for (int i = 0; i < pendingBuild.Count; i++) SyncComponent(pendingBuild[i]);
        pendingBuildObjects.Clear();
        pendingBuild.Clear();
    }

    /// <summary>Brings every component of the object and its descendants in line with their active state.</summary>
    internal void SyncActivation(SceneObject obj)
    {
        if (buildDepth > 0) { pendingBuildObjects.Add(obj); return; }
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++) SyncComponent(comps[i]);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) SyncActivation(t.GetChild(i).SceneObject);
    }

    internal void SyncComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (buildDepth > 0) { pendingBuild.Add(c); return; }
        var o = c.SceneObject;
        if (!c.Created && o.ActiveInHierarchy)
        {
            c.Created = true;
            if (c is Behaviour nb) nb.Traits = BehaviourTraits.Of(nb.GetType());
            try { c.OnCreate(); }
            catch (Exception e) when (ExceptionHandler != null) { ExceptionHandler(e); }
        }
        bool desired = c.Created && c.Enabled && !c.IsDestroyed && o.ActiveInHierarchy;
        if (desired && !c.Activated)
        {
            c.Activated = true;
            if (c is Behaviour b) Register(b);
            try { c.OnActivate(); }
            catch (Exception e) when (ExceptionHandler != null) { ExceptionHandler(e); }
        }
        else if (!desired && c.Activated)
        {
            c.Activated = false;
            if (c is Behaviour b) Sequences.StopAll(b);
            frameList.MarkDirty();
            stepList.MarkDirty();
            try { c.OnDeactivate(); }
            catch (Exception e) when (ExceptionHandler != null) { ExceptionHandler(e); }
        }
    }

    void Register(Behaviour b)
    {
        if (!b.Started && !b.InFirstFrameList) { b.InFirstFrameList = true; firstFrameList.Add(b); }
        if (b.Traits.Frame && !b.InFrameList) { b.InFrameList = true; frameList.Add(b); }
        if (b.Traits.Step && !b.InStepList) { b.InStepList = true; stepList.Add(b); }
        frameList.MarkDirty();
        stepList.MarkDirty();
    }

    /// <summary>Removes the object now: deactivation, then destroy callbacks, then it leaves its parent or scene.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        // A pool's put-away copy counts as destroyed, yet its components must still get their destroy callbacks.
        if (obj.IsDestroyed && !obj.Quiet) return;
        obj.Quiet = false;
        obj.Parked = false;
        MarkDestroying(obj);
        SyncActivation(obj);
        CallOnDestroy(obj);
        var scene = obj.Scene;
        if (obj.Transform.Parent != null) obj.Transform.DetachForDestroy();
        else scene?.roots.Remove(obj);
        MarkDestroyed(obj);
    }

    /// <summary>
    /// Destroys one component: deactivation, then its destroy callback; its object stays. During a frame this waits
    /// for the frame's end with the object destroys (so no callback sees a component list change under it);
    /// outside a frame (set-up code, tests) it happens at once.
    /// </summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        if (InFrame)
        {
            if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c);
            return;
        }
        DestroyNow(c);
    }

    void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Activated)
        {
            c.Activated = false;
            if (c is Behaviour b) { Sequences.StopAll(b); DelayedCalls.CancelAll(b); }
            frameList.MarkDirty();
            stepList.MarkDirty();
            try { c.OnDeactivate(); }
            catch (Exception e) when (ExceptionHandler != null) { ExceptionHandler(e); }
        }
        if (c.Created)
        {
            try { c.OnDestroy(); }
            catch (Exception e) when (ExceptionHandler != null) { ExceptionHandler(e); }
        }
        c.IsDestroyed = true;
        c.SceneObject.components.Remove(c);
    }

    // A destroyed root counts as inactive for its whole subtree, so the sync that follows deactivates it all.
    static void MarkDestroying(SceneObject obj) => obj.IsDestroyed = true;

    void CallOnDestroy(SceneObject obj)
    {
        // By index over the components there were: a callback may add one, and must not break this loop.
        var comps = obj.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b) { Sequences.StopAll(b); DelayedCalls.CancelAll(b); }
            if (!c.Created) continue;
            try { c.OnDestroy(); }
            catch (Exception e) when (ExceptionHandler != null) { ExceptionHandler(e); }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) CallOnDestroy(t.GetChild(i).SceneObject);
    }

    static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        obj.Quiet = false;
        foreach (var c in obj.components) c.IsDestroyed = true;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkDestroyed(t.GetChild(i).SceneObject);
    }
}

/// <summary>A callback list that tolerates removal while iterated: removed behaviours are dropped at the next phase start.</summary>
internal sealed class BehaviourList
{
    public readonly List<Behaviour> Items = new(1024);
    bool dirty;

    public void Add(Behaviour b) => Items.Add(b);
    public void MarkDirty() => dirty = true;

    public void ApplyRemovals(Action<Behaviour> onRemoved)
    {
        if (!dirty) return;
        dirty = false;
        int w = 0;
        for (int r = 0; r < Items.Count; r++)
        {
            var b = Items[r];
            if (b.Activated) Items[w++] = b;
            else onRemoved(b);
        }
        Items.RemoveRange(w, Items.Count - w);
    }
}
