/*
 * Holds a scene's object trees and drives their components from waking to destruction. Instantiate
 * builds a tree and passes it to Add, which makes it a root; Attach then marks its objects as part
 * of the scene and wakes their components, or leaves that to the end of a Batch. Each frame the
 * host runs the stages: systems, Start and Update, routines, then FlushDestroys. Destroying an
 * object only queues it, and FlushDestroys does the work, so callbacks can destroy things while
 * lists are being walked. Lifecycle callbacks go through Safe, which logs an exception and lets
 * the rest continue.
 */
using System.Numerics;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Timing;

namespace Korvelle.Platform.Scene;

/// <summary>The live scene: its root objects, behaviours in creation order, routines, systems and deferred destructions.</summary>
public sealed class GameScene
{
    readonly List<SceneObject> _roots = new();
    readonly List<Behaviour> _behaviours = new();
    readonly List<SceneSystem> _systems = new();
    readonly List<SceneObject> _pendingObjects = new();
    readonly List<Component> _pendingComponents = new();
    readonly List<(SceneObject obj, double due)> _delayed = new();
    readonly List<SceneObject> _flushingObjects = new();
    readonly List<Component> _flushingComponents = new();
    /// <summary>
    /// Raised in Attach and lowered in DestroyNow, so an object queued for destruction still counts
    /// until the flush.
    /// </summary>
    int _liveObjects;
    /// <summary>
    /// Depth of nested Batch calls; waking is held back while it is above 0.
    /// </summary>
    int _deferAwake;
    readonly List<SceneObject> _deferredAwake = new();

    internal GameScene(GameHost host)
    {
        this.host = host;
        routines = new RoutineScheduler(host.clock, host.log);
    }

    /// <summary>
    /// Working lists, rented for one walk and then returned. They are not single shared fields
    /// because a callback can instantiate or switch objects and re-enter the same methods while an
    /// outer walk still uses its list.
    /// </summary>
    internal readonly ScratchLists<SceneObject> objectLists = new();
    internal readonly ScratchLists<Component> componentLists = new();
    internal readonly ScratchLists<(SceneObject obj, bool wasActive)> activityLists = new();

    /// <summary>
    /// The transforms whose placement or parent changed since their watcher last read this list; null while nothing
    /// watches (a headless run draws nothing and keeps no list).
    /// </summary>
    internal List<Transform>? moved;

    public GameHost host { get; }
    public RoutineScheduler routines { get; }
    public IReadOnlyList<SceneObject> roots => _roots;
    public int objectCount => _liveObjects;
    public bool disposed { get; private set; }

    /// <summary>
    /// Systems are made on first request, and the first one that is a T is returned, a subclass
    /// included. The scene is set after the constructor has run, so a system's constructor cannot
    /// use it.
    /// </summary>
    public T GetSystem<T>() where T : SceneSystem, new()
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        var created = new T { scene = this };
        _systems.Add(created);
        return created;
    }

    public T? FindSystem<T>() where T : SceneSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Adds a detached object tree to the scene as a root; its behaviours wake at once.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.scene != null) throw new InvalidOperationException($"'{root.name}' is already in a scene");
        if (root.transform.parent != null) throw new InvalidOperationException($"'{root.name}' is not a root");
        // Listed as a root before it wakes, so an Awake that calls Find can already see its own
        // tree.
        _roots.Add(root);
        Attach(root);
        return root;
    }

    /// <summary>Builds several objects with their Awake calls held back until all of them are in the scene.</summary>
    public void Batch(Action build)
    {
        _deferAwake++;
        try { build(); }
        finally
        {
            // Only the outermost Batch wakes anything: with two nested, the depth goes 2, 1, 0 and
            // the inner end does nothing. This runs even if build throws, so objects already added
            // still wake.
            if (--_deferAwake == 0)
            {
                // Copied and cleared first, because an Awake may start another Batch that fills
                // the same list.
                var list = _deferredAwake.ToArray();
                _deferredAwake.Clear();
                foreach (var o in list) AwakeTree(o);
            }
        }
    }

    public SceneObject Instantiate(ObjectTemplate template) => Instantiate(template, null, Quaternion.Identity);

    /// <summary>
    /// The cast picks the private overload; without it the call would bind to this method again and
    /// recurse without end.
    /// </summary>
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation)
        => Instantiate(template, (Vector3?)position, rotation);

    /// <summary>Builds and adds a template's tree; the run report counts what this allocates as the instantiation's.</summary>
    SceneObject Instantiate(ObjectTemplate template, Vector3? position, Quaternion rotation)
    {
        host.stats.BeginInstantiation();
        try
        {
            var obj = template.Build();
            if (position is { } at)
            {
                // Placed before Add, so Awake and OnEnable see the final position. Without a
                // position the rotation argument is ignored and the template's own placement
                // stays.
                obj.transform.localRotation = rotation;
                obj.transform.localPosition = at;
            }
            return Add(obj);
        }
        finally { host.stats.EndInstantiation(); }
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.destroyed || obj.pendingDestroy) return;
        // The flag keeps a second call from queuing the object twice. Until the flush the object
        // is not marked destroyed, so its behaviours can still update this frame.
        obj.pendingDestroy = true;
        _pendingObjects.Add(obj);
    }

    public void Destroy(SceneObject obj, float seconds)
    {
        if (obj.destroyed) return;
        // The object goes at the first flush that reaches the due time: asked at 10 s with 2.5, it
        // is due at 12.5. Zero or negative seconds mean the next flush. If something else destroys
        // it sooner, the entry does nothing when due.
        _delayed.Add((obj, host.clock.timeAsDouble + seconds));
    }

    public void Destroy(Component component)
    {
        if (component.destroyed) return;
        // Read before the destroyed flag is set, because isActiveAndEnabled is false from then on
        // and OnDisable would never run. OnDisable comes at once; OnDestroy and OnDetach wait for
        // the flush.
        bool wasLive = component.isActiveAndEnabled && component.awoken;
        component.destroyed = true;
        if (wasLive) Safe(component, Step.OnDisable);
        _pendingComponents.Add(component);
    }

    public SceneObject? Find(string name)
    {
        foreach (var r in _roots)
            foreach (var o in r.SelfAndDescendants())
                if (o.name == name && !o.destroyed) return o;
        return null;
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        // The root list is copied when the enumeration starts, so a caller may add or remove roots
        // while walking.
        foreach (var r in _roots.ToArray())
            foreach (var o in r.SelfAndDescendants())
                yield return o;
    }

    internal void Attach(SceneObject root)
    {
        var tree = objectLists.Rent();
        root.AddSelfAndDescendants(tree);
        // The whole tree gets its scene before any component wakes, so an Awake can reach the
        // scene through any object of the tree.
        foreach (var o in tree)
        {
            o.scene = this;
            _liveObjects++;
        }
        objectLists.Return(tree);
        if (_deferAwake > 0) _deferredAwake.Add(root);
        else AwakeTree(root);
    }

    /// <summary>Wakes a subtree parents first; children an Awake adds are walked too, as they are read after the visit.</summary>
    void AwakeTree(SceneObject root)
    {
        var pending = objectLists.Rent();
        var components = componentLists.Rent();
        pending.Add(root);
        while (pending.Count > 0)
        {
            var o = SceneObject.Pop(pending);
            // Objects that are not active are passed over here; their components wake in
            // OnActivationChanged when the object first becomes active.
            if (o.activeInHierarchy && !o.destroyed)
            {
                o.CopyComponents(components);
                foreach (var c in components) AwakeComponent(c);
                components.Clear();
            }
            SceneObject.PushChildren(pending, o);
        }
        componentLists.Return(components);
        objectLists.Return(pending);
    }

    internal void AwakeComponent(Component c)
    {
        if (c.awoken || c.destroyed) return;
        // Set before the callbacks, so re-entering for the same component does nothing. OnAttach
        // comes first because it enters a behaviour in the update list. A component with enabled
        // off still gets OnAttach and Awake, and only OnEnable depends on its state, read after
        // Awake may have changed it.
        c.awoken = true;
        Safe(c, Step.OnAttach);
        if (c is Behaviour) Safe(c, Step.Awake);
        if (c.isActiveAndEnabled) Safe(c, Step.OnEnable);
    }

    internal void RegisterBehaviour(Behaviour b) => _behaviours.Add(b);

    /// <summary>Tells the components whose object changed activity since <paramref name="before"/>; hands the list back.</summary>
    internal void OnActivationChanged(List<(SceneObject obj, bool wasActive)> before)
    {
        var components = componentLists.Rent();
        foreach (var (o, wasActive) in before)
        {
            bool now = o.activeInHierarchy;
            if (now == wasActive || o.destroyed) continue;
            o.CopyComponents(components);
            foreach (var c in components)
            {
                // Waking already calls OnEnable where it applies, so going on would call it twice.
                if (now && !c.awoken) { AwakeComponent(c); continue; }
                // Tests enabled and not isActiveAndEnabled, which is already false when the object
                // has just been switched off and would suppress OnDisable.
                if (!c.awoken || !c.enabled || c.destroyed) continue;
                if (now) Safe(c, Step.OnEnable); else Safe(c, Step.OnDisable);
            }
            components.Clear();
        }
        componentLists.Return(components);
        activityLists.Return(before);
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal void SetRootIndex(SceneObject o, int index)
    {
        // Removed first, so the index counts the other roots: with A, B, C, moving A to 5 clamps
        // to 2 and gives B, C, A.
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    // ---- frame stages, called by the host in order ----

    internal void RunSystems(float deltaTime)
    {
        // Indexed against the live count, so a system created by another during this pass is legal
        // and runs in it too.
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].BeforeBehaviours(deltaTime); }
            catch (Exception e) { host.log.Error($"{_systems[i].GetType().Name} failed: {e}"); }
        }
    }

    internal void StartAndUpdate()
    {
        // Taken once for both loops: behaviours that a Start or Update adds wait for the next
        // frame. All Starts of the frame come before its first Update.
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.started || !b.isActiveAndEnabled) continue;
            // Set before the call, so a Start that throws is not tried again and Update still
            // follows.
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { ReportFailure(b, "Start", e); }
        }
        // Plain loops with no delegates: this runs every frame and must not allocate.
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            // A behaviour first enabled during this loop has not started yet; it gets Start and
            // then Update next frame.
            if (!b.started || !b.isActiveAndEnabled) continue;
            try { b.Update(); }
            catch (Exception e) { ReportFailure(b, "Update", e); }
        }
    }

    internal void ResumeRoutines() => routines.Resume();

    internal void FlushDestroys()
    {
        double now = host.clock.timeAsDouble;
        // Walked backwards because RemoveAt shifts only entries already visited. Destroy just
        // queues here, so no callback can touch the list meanwhile.
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].due > now + RoutineScheduler.TimeEpsilon) continue;
            Destroy(_delayed[i].obj);
            _delayed.RemoveAt(i);
        }

        // Destroying may queue more (OnDestroy handlers); loop until settled.
        while (_pendingObjects.Count > 0 || _pendingComponents.Count > 0)
        {
            if (_pendingComponents.Count > 0)
            {
                // Moved to a second list because callbacks may queue more, and adding to a list
                // inside its own foreach throws. Additions wait for the next round.
                _flushingComponents.AddRange(_pendingComponents);
                _pendingComponents.Clear();
                foreach (var c in _flushingComponents) RemoveComponentNow(c);
                _flushingComponents.Clear();
            }
            if (_pendingObjects.Count > 0)
            {
                _flushingObjects.AddRange(_pendingObjects);
                _pendingObjects.Clear();
                foreach (var o in _flushingObjects) DestroyNow(o);
                _flushingObjects.Clear();
            }
        }

        // Closes the gaps in place and keeps creation order: A, destroyed, B becomes A, B with w
        // at 2, and the tail is cut.
        int w = 0;
        for (int r = 0; r < _behaviours.Count; r++)
            if (!_behaviours[r].destroyed) _behaviours[w++] = _behaviours[r];
        if (w < _behaviours.Count) _behaviours.RemoveRange(w, _behaviours.Count - w);

        // Comes after all removals, so systems can drop what left during this flush, as the
        // renderer registry does.
        for (int i = 0; i < _systems.Count; i++) _systems[i].EndOfFrame();
    }

    void RemoveComponentNow(Component c)
    {
        if (c.awoken)
        {
            // OnDisable is not called here, since Destroy already did that when the component was
            // queued.
            if (c is Behaviour) Safe(c, Step.OnDestroy);
            Safe(c, Step.OnDetach);
        }
        c.gameObject.RemoveComponent(c);
        routines.StopAll(c);
    }

    void DestroyNow(SceneObject obj)
    {
        // An object queued together with its ancestor has already gone with the ancestor's tree.
        if (obj.destroyed) return;
        // The whole tree is taken before any callback runs: what OnDestroy adds under it is not destroyed with it.
        var tree = objectLists.Rent();
        var components = componentLists.Rent();
        obj.AddSelfAndDescendants(tree);
        foreach (var o in tree)
        {
            o.CopyComponents(components);
            foreach (var c in components)
            {
                bool wasLive = c.awoken && c.isActiveAndEnabled;
                c.destroyed = true;
                if (wasLive) Safe(c, Step.OnDisable);
                if (c.awoken)
                {
                    if (c is Behaviour) Safe(c, Step.OnDestroy);
                    Safe(c, Step.OnDetach);
                }
                routines.StopAll(c);
            }
            components.Clear();
            o.destroyed = true;
            _liveObjects--;
        }
        componentLists.Return(components);
        objectLists.Return(tree);
        // Unlinked last, so the callbacks above still find the object under its parent.
        if (obj.transform.parent == null) _roots.Remove(obj);
        else obj.transform.DetachFromParentForDestroy();
    }

    /// <summary>Destroys every object and system at once; used by scene reload and shutdown.</summary>
    internal void Teardown()
    {
        // Goes over a copy because DestroyNow removes each root from the list. Objects go before
        // systems, so an OnDetach can still reach the system it must sign off from.
        foreach (var r in _roots.ToArray()) DestroyNow(r);
        _roots.Clear();
        _behaviours.Clear();
        _pendingObjects.Clear();
        _pendingComponents.Clear();
        _delayed.Clear();
        routines.Clear();
        foreach (var s in _systems)
        {
            try { s.Dispose(); }
            catch (Exception e) { host.log.Error($"{s.GetType().Name} failed to dispose: {e.Message}"); }
        }
        _systems.Clear();
        disposed = true;
    }

    /// <summary>The lifecycle calls made through <see cref="Safe"/>: named, not passed as delegates, so instantiating allocates none.</summary>
    enum Step { OnAttach, Awake, OnEnable, OnDisable, OnDestroy, OnDetach }

    /// <summary>
    /// Awake and OnDestroy cast to Behaviour, so callers test the type first; otherwise the failed
    /// cast would be logged as if the callback had thrown.
    /// </summary>
    void Safe(Component c, Step step)
    {
        try
        {
            switch (step)
            {
                case Step.OnAttach: c.OnAttach(); break;
                case Step.Awake: ((Behaviour)c).Awake(); break;
                case Step.OnEnable: c.OnEnable(); break;
                case Step.OnDisable: c.OnDisable(); break;
                case Step.OnDestroy: ((Behaviour)c).OnDestroy(); break;
                case Step.OnDetach: c.OnDetach(); break;
            }
        }
        catch (Exception e) { ReportFailure(c, step.ToString(), e); }
    }

    internal void ReportFailure(Component c, string callback, Exception e)
        => host.log.Error($"{c.GetType().Name} on '{c.gameObject?.name}' threw in {callback}: {e}");
}
