/*
 * Keeps a scene's object tree roots and drives component callbacks through a few lists. Wake and
 * RefreshComponent move a component into or out of the live list; RunStart then gives new arrivals
 * their one start callback, and the update passes skip whatever has not started, so RunStart has
 * to run first in a frame. Destruction is queued and takes effect when RunDestruction empties the
 * queue. Passes walk a copy of a list because callbacks may change the list itself, and Invoke
 * reports a callback's exception so that the pass goes on.
 */
using Quelvar.Platform.Diagnostics;

namespace Quelvar.Platform.Scene;

/// <summary>
/// The objects of one loaded scene and the engine's bookkeeping of their components: which are
/// live (active and enabled), which still wait for their first frame, which are to be destroyed.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly List<Component> live = new();
    /// <summary>
    /// Filled when an unstarted component becomes live. Going out of live does not remove an entry,
    /// so RunStart checks IsLive again.
    /// </summary>
    private readonly List<Component> pendingStart = new();
    private readonly List<GameObject> pendingDestroy = new();
    /// <summary>
    /// Holds roots, not the objects that were marked: MarkPersistent climbs to the root first.
    /// </summary>
    private readonly HashSet<GameObject> persistent = new();
    /// <summary>
    /// Scratch array shared by RunStart and RunLive, which null each slot as they read it so that
    /// it does not keep components in memory.
    /// </summary>
    private Component[] snapshot = new Component[64];

    public Scene(string name = "Scene") => Name = name;

    public string Name { get; }

    /// <summary>The root objects in scene order.</summary>
    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Reports an exception raised by a component callback; the engine logs it and goes on.</summary>
    internal Action<Exception> OnCallbackError { get; set; } = Log.Exception;

    /// <summary>Every live component of a kind, in the order they became live.</summary>
    public void FindLive<T>(List<T> results) where T : class
    {
        // Matches are appended; the caller's list is not cleared first.
        foreach (var component in live)
        {
            if (component is T match) results.Add(match);
        }
    }

    internal int IndexOfRoot(GameObject gameObject) => roots.IndexOf(gameObject);

    internal void AddRoot(GameObject gameObject) => roots.Add(gameObject);

    internal void RemoveRoot(GameObject gameObject) => roots.Remove(gameObject);

    internal void MoveRoot(GameObject gameObject, int index)
    {
        // The index is clamped after the removal, so it counts places among the other roots: with
        // 3 roots, 2 are left and any index of 2 or more means last.
        roots.Remove(gameObject);
        roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
    }

    internal void MarkPersistent(GameObject gameObject) => persistent.Add(gameObject.Transform.Root.GameObject);

    internal bool IsPersistent(GameObject root) => persistent.Contains(root);

    /// <summary>Runs the creation callback if due, then enables the component when it should be live.</summary>
    internal void Wake(Component component)
    {
        if (component.IsDestroyed) return;
        if (!component.HasAwoken)
        {
            // Set before the callback, so a callback that throws or leads back here is not run a
            // second time.
            component.HasAwoken = true;
            Invoke(component, static c => c.InvokeAwake());
        }

        // Activity is judged after the creation callback, which may itself have disabled or
        // destroyed the component.
        RefreshComponent(component);
    }

    /// <summary>Brings a component's live state in line with its object's activity and its own flag.</summary>
    internal void RefreshComponent(Component component)
    {
        var shouldBeLive = component.HasAwoken && component.Enabled && !component.IsDestroyed && component.GameObject.ActiveInHierarchy;
        // Repeated calls without a change stop here, so enable and disable callbacks come only on
        // a real transition.
        if (shouldBeLive == component.IsLive) return;
        // The flag and the lists change before the callback runs, so a nested refresh compares
        // against the new state.
        component.IsLive = shouldBeLive;
        if (shouldBeLive)
        {
            live.Add(component);
            // A component switched off and on again before its start may still be queued; the
            // check keeps it from being queued twice.
            if (!component.HasStarted && !pendingStart.Contains(component)) pendingStart.Add(component);
            Invoke(component, static c => c.InvokeOnEnable());
        }
        else
        {
            live.Remove(component);
            Invoke(component, static c => c.InvokeOnDisable());
        }
    }

    internal void QueueDestroy(GameObject gameObject) => pendingDestroy.Add(gameObject);

    internal void RunStart()
    {
        if (pendingStart.Count == 0) return;
        var count = TakeSnapshot(pendingStart);
        // Cleared before any callback runs, so components that become live during this pass queue
        // up for the next RunStart.
        pendingStart.Clear();
        for (var i = 0; i < count; i++)
        {
            var component = snapshot[i];
            snapshot[i] = null!;
            if (component.HasStarted) continue;
            if (!component.IsLive)
            {
                // Not live now: it starts before its first live frame instead.
                continue;
            }

            component.HasStarted = true;
            Invoke(component, static c => c.InvokeStart());
        }
    }

    internal void RunUpdate() => RunLive(static c => c.InvokeUpdate());

    internal void RunLateUpdate() => RunLive(static c => c.InvokeLateUpdate());

    internal void RunFixedUpdate() => RunLive(static c => c.InvokeFixedUpdate());

    /// <summary>Makes every queued destruction take effect.</summary>
    internal void RunDestruction()
    {
        // The count is read again each round, so objects queued by destruction callbacks are
        // destroyed in this same call.
        while (pendingDestroy.Count > 0)
        {
            var gameObject = pendingDestroy[0];
            pendingDestroy.RemoveAt(0);
            DestroyNow(gameObject);
        }
    }

    /// <summary>Destroys every root that was not kept alive across scene loads.</summary>
    internal void DestroyNonPersistent()
    {
        // Walks a copy, because destroying a root takes it out of the list.
        foreach (var root in roots.ToArray())
        {
            if (!persistent.Contains(root)) GameObject.Destroy(root);
        }

        RunDestruction();
    }

    /// <summary>Moves a kept-alive root into another scene.</summary>
    internal void TransferPersistentTo(Scene other)
    {
        foreach (var root in roots.ToArray())
        {
            if (!persistent.Contains(root)) continue;
            roots.Remove(root);
            other.roots.Add(root);
            other.persistent.Add(root);
            MoveInto(root, other);
        }
    }

    private void MoveInto(GameObject gameObject, Scene other)
    {
        foreach (var component in gameObject.Components)
        {
            // Membership moves from list to list without enable or disable callbacks: a live
            // component stays live across the move.
            if (live.Remove(component)) other.live.Add(component);
            if (pendingStart.Remove(component)) other.pendingStart.Add(component);
        }

        gameObject.Scene = other;
        foreach (var child in gameObject.Transform.Children) MoveInto(child.GameObject, other);
    }

    private void DestroyNow(GameObject gameObject)
    {
        if (gameObject.IsDestroyed) return;
        // Only the topmost object is unhooked from its parent or the roots; its descendants stay
        // attached to their destroyed parents.
        var parent = gameObject.Transform.Parent;
        MarkDestroyed(gameObject);
        if (parent is null) roots.Remove(gameObject);
        else parent.DetachChildForDestruction(gameObject.Transform);
        persistent.Remove(gameObject);
    }

    private void MarkDestroyed(GameObject gameObject)
    {
        gameObject.IsDestroyed = true;
        gameObject.RefreshActiveInHierarchy();
        // Children go first, so their destroy callbacks run before those of this object's own
        // components.
        foreach (var child in gameObject.Transform.Children) MarkDestroyed(child.GameObject);
        foreach (var component in gameObject.Components)
        {
            if (component.IsDestroyed) continue;
            component.IsDestroyed = true;
            pendingStart.Remove(component);
            // A component that never had its creation callback gets no destroy callback either.
            if (component.HasAwoken) Invoke(component, static c => c.InvokeOnDestroy());
        }

        // Comes after the destroy callbacks, and is skipped when there is no current engine.
        Core.Engine.CurrentOrNull?.Routines.StopAll(gameObject);
    }

    private void RunLive(Action<Component> callback)
    {
        var count = TakeSnapshot(live);
        for (var i = 0; i < count; i++)
        {
            var component = snapshot[i];
            snapshot[i] = null!;
            // Checked at the moment of the call, since an earlier callback in the same pass may
            // have disabled or destroyed this component.
            if (component.IsLive && component.HasStarted) Invoke(component, callback);
        }
    }

    private int TakeSnapshot(List<Component> source)
    {
        // Grows to at least double: 65 components turn 64 slots into 128, while 200 need exactly
        // 200.
        if (snapshot.Length < source.Count) snapshot = new Component[Math.Max(source.Count, snapshot.Length * 2)];
        source.CopyTo(snapshot);
        return source.Count;
    }

    private void Invoke(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception exception)
        {
            OnCallbackError(exception);
        }
    }
}
