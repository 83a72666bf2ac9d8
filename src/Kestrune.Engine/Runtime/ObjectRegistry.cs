/*
 * Runs the hooks of one loop's behaviours from Awake to OnDestroy. Join stamps this registry on a
 * detached subtree and refreshes its active state; once a behaviour's object is active, it is
 * registered, woken, enabled and queued for Start. GameLoop.Frame then calls RunStarts,
 * RunFixedUpdate per fixed step, RunUpdate, RunLateUpdate and ProcessDestroys, in that order.
 * Hooks may create, disable or destroy objects while these passes run, so destruction is queued,
 * dead entries are swept out only at the end of ProcessDestroys, and state flags are written
 * before the hook they belong to is called.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Runtime;

/// <summary>The live objects of one loop: runs their hooks, ticks them and destroys them at the end of a frame.</summary>
public sealed class ObjectRegistry
{
    /// <summary>
    /// Shared by every loop in the process, which may run on different threads, hence the
    /// concurrent map. The mask depends on the type alone, so working it out twice in a race gives
    /// the same answer.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HookMask> HookCache = new();

    private readonly GameLoop loop;
    private readonly TickList updateList = new(TickHook.Update);
    private readonly TickList fixedList = new(TickHook.FixedUpdate);
    private readonly TickList lateList = new(TickHook.LateUpdate);
    /// <summary>
    /// Holds behaviours from their registration at Awake, not from creation; one on an object that
    /// was never active is missing here and from the count.
    /// </summary>
    private readonly List<Behaviour> allBehaviours = new();
    /// <summary>
    /// Enabled behaviours waiting for their first Start; the startQueued flag keeps each from being
    /// listed twice.
    /// </summary>
    private readonly List<Behaviour> pendingStart = new();
    /// <summary>
    /// The starts being run now, apart from the queue, so a Start that enables another behaviour
    /// does not change the list under the loop.
    /// </summary>
    private readonly List<Behaviour> startBatch = new();
    private List<EngineObject> destroyQueue = new(64);
    // What the queue held when its destruction began; destroy hooks fill the queue anew meanwhile.
    private List<EngineObject> destroying = new(64);
    // Room for the vehicles that leave the traffic at once, so a departure mid-drive grows nothing.
    private readonly List<(EngineObject Target, double Due)> delayedDestroys = new(64);
    /// <summary>
    /// A stack because hooks nest: an Awake that activates another subtree rents a second list
    /// while the first is still being walked.
    /// </summary>
    private readonly Stack<List<Behaviour>> scratchLists = new();
    private bool anyRemoved;

    internal ObjectRegistry(GameLoop loop) => this.loop = loop;

    internal GameLoop Loop => loop;

    public int BehaviourCount => allBehaviours.Count;

    /// <summary>Adds a detached object to the active scene as a root and runs its hooks.</summary>
    public GameObject AddRoot(GameObject root)
    {
        // An object that already belongs to a registry is handed back untouched, so adding it
        // again runs no hook twice.
        if (root.registry is not null)
        {
            return root;
        }
        if (root.transform.parent is not null)
        {
            throw new InvalidOperationException("Only a root object can be added to the scene.");
        }
        Join(root);
        return root;
    }

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var root = template.Build();
        if (parent is not null)
        {
            root.transform.SetParentDetached(parent);
        }
        // Set after the parent is attached and before joining, so Awake and OnEnable already see
        // the final place.
        root.transform.SetPositionAndRotation(position, rotation);
        JoinOrAdopt(root, parent);
        return root;
    }

    public GameObject Instantiate(Template template, Transform? parent)
    {
        var root = template.Build();
        if (parent is not null)
        {
            root.transform.SetParentDetached(parent);
        }
        JoinOrAdopt(root, parent);
        return root;
    }

    /// <summary>
    /// Under a detached parent the new object stays detached too and no hook runs; it comes in when
    /// that parent's subtree is joined, since SetRegistry walks all children.
    /// </summary>
    private void JoinOrAdopt(GameObject root, Transform? parent)
    {
        if (parent is null || parent.gameObject.registry is not null)
        {
            Join(root);
        }
    }

    /// <summary>Makes a detached subtree part of the scene; runs creation and enable hooks if it is active.</summary>
    internal void Join(GameObject root)
    {
        // Stamped on the whole subtree before any hook, so a Destroy called from an Awake finds
        // the object owned and queues it for the end of the frame.
        SetRegistry(root);
        if (root.transform.parent is null)
        {
            loop.Scenes.ActiveScene.AddRootInternal(root);
        }
        root.RefreshActiveState();
    }

    private void SetRegistry(GameObject obj)
    {
        obj.registry = this;
        var children = obj.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            SetRegistry(children[i].gameObject);
        }
    }

    /// <summary>
    /// Keeps the scene's root list in step with the hierarchy: an object without a parent is
    /// listed, one with a parent is reached through it.
    /// </summary>
    internal void OnParentChanged(GameObject obj)
    {
        var scene = loop.Scenes.ActiveScene;
        if (obj.transform.parent is null)
        {
            scene.AddRootInternal(obj);
        }
        else
        {
            loop.Scenes.RemoveRoot(obj);
        }
    }

    /// <summary>The subtree just became active: creation hooks for all, then enable hooks.</summary>
    internal void ActivateSubtree(GameObject root)
    {
        var list = RentList();
        // The subtree is collected before hooks run, so components or children they add cannot
        // disturb the walk. Two passes follow, so an OnEnable can count on Awake having been
        // called across the collected subtree.
        MarkActiveAndCollect(root, list);
        foreach (var b in list)
        {
            if (!b.awoken && !b.destroyed)
            {
                // Set before the call, so Awake runs once even if it throws or leads back here; a
                // later reactivation goes straight to OnEnable.
                b.awoken = true;
                Register(b);
                loop.RunGuarded(static x => x.Awake(), b);
            }
        }
        foreach (var b in list)
        {
            // Asked afresh, as an Awake above may have switched this behaviour off or already had
            // it enabled.
            if (b.isActiveAndEnabled && !b.enableCalled)
            {
                CallEnable(b);
            }
        }
        ReturnList(list);
    }

    private static void MarkActiveAndCollect(GameObject obj, List<Behaviour> list)
    {
        obj.SetActiveFlag(true);
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                list.Add(b);
            }
        }
        var children = obj.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // A child switched off itself hides everything below it: with A on, B off under A and
            // C on under B, only A is collected.
            if (child.activeSelf && !child.destroyed)
            {
                MarkActiveAndCollect(child, list);
            }
        }
    }

    /// <summary>The subtree is about to become inactive: disable hooks for enabled behaviours, tasks stopped.</summary>
    internal void DeactivateSubtree(GameObject root)
    {
        var list = RentList();
        // The walk follows activeInHierarchy, so this must run before the flags are cleared, or
        // nothing would be found.
        CollectActive(root, list);
        foreach (var b in list)
        {
            // Stops the routines of disabled behaviours on the object as well; DisableBehaviour,
            // by contrast, leaves routines running.
            loop.Scheduler.StopRoutines(b);
            if (b.enableCalled)
            {
                SetEnableCalled(b, false);
                loop.RunGuarded(static x => x.OnDisable(), b);
            }
        }
        ReturnList(list);
    }

    private static void CollectActive(GameObject obj, List<Behaviour> list)
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                list.Add(b);
            }
        }
        var children = obj.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectActive(children[i].gameObject, list);
        }
    }

    internal void OnComponentAdded(Behaviour b)
    {
        // On an inactive object the behaviour just waits; ActivateSubtree wakes it when the object
        // becomes active.
        if (!b.gameObject.activeInHierarchy)
        {
            return;
        }
        b.awoken = true;
        Register(b);
        loop.RunGuarded(static x => x.Awake(), b);
        if (b.isActiveAndEnabled && !b.enableCalled)
        {
            CallEnable(b);
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            Register(b);
            loop.RunGuarded(static x => x.Awake(), b);
        }
        if (b.isActiveAndEnabled && !b.enableCalled)
        {
            CallEnable(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (b.enableCalled)
        {
            SetEnableCalled(b, false);
            loop.RunGuarded(static x => x.OnDisable(), b);
        }
    }

    /// <summary>The one place the enable state changes, so the tick lists know without reading the behaviour.</summary>
    private void SetEnableCalled(Behaviour b, bool value)
    {
        // Written before the lists are told, since Note is handed only the behaviour and not the
        // new value.
        b.enableCalled = value;
        updateList.Note(b);
        fixedList.Note(b);
        lateList.Note(b);
    }

    private void CallEnable(Behaviour b)
    {
        SetEnableCalled(b, true);
        // Switched off and on again before its Start, a behaviour is still in the queue and must
        // not join twice. One that has started is never queued again.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
        loop.RunGuarded(static x => x.OnEnable(), b);
    }

    private void Register(Behaviour b)
    {
        b.hooks = HookCache.GetOrAdd(b.GetType(), FindHooks);
        allBehaviours.Add(b);
        // Room for every behaviour to wait for its start at once, made while objects are created: one switched on
        // for the first time later (a lamp that lights) then joins the queue without growing it.
        pendingStart.EnsureCapacity(allBehaviours.Count);
        startBatch.EnsureCapacity(allBehaviours.Count);
        // Only overridden hooks earn a place in a tick list, so a behaviour without an Update
        // costs the update pass nothing.
        if ((b.hooks & HookMask.Update) != 0)
        {
            updateList.Add(b);
        }
        if ((b.hooks & HookMask.FixedUpdate) != 0)
        {
            fixedList.Add(b);
        }
        if ((b.hooks & HookMask.LateUpdate) != 0)
        {
            lateList.Add(b);
        }
    }

    private static HookMask FindHooks(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Behaviour.Update)))
        {
            mask |= HookMask.Update;
        }
        if (Overrides(type, nameof(Behaviour.FixedUpdate)))
        {
            mask |= HookMask.FixedUpdate;
        }
        if (Overrides(type, nameof(Behaviour.LateUpdate)))
        {
            mask |= HookMask.LateUpdate;
        }
        // Trigger events go only to the behaviours that listen for them.
        Type[] collider = [typeof(Physics.Collider)];
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), collider))
        {
            mask |= HookMask.TriggerEnter;
        }
        if (Overrides(type, nameof(Behaviour.OnTriggerStay), collider))
        {
            mask |= HookMask.TriggerStay;
        }
        if (Overrides(type, nameof(Behaviour.OnTriggerExit), collider))
        {
            mask |= HookMask.TriggerExit;
        }
        return mask;
    }

    private static bool Overrides(Type type, string hook, Type[]? parameters = null)
    {
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters ?? Type.EmptyTypes);
        // True only for a real override of Behaviour's method, including one inherited from a
        // class in between. A method that merely has the same name, such as a private Update, is
        // its own base definition and is turned down.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }

    internal void RunStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var b in startBatch)
        {
            // Cleared even when the Start is skipped below, so a behaviour that is disabled now is
            // queued again by its next enable.
            b.startQueued = false;
            if (!b.started && b.isActiveAndEnabled)
            {
                // Set before the call: a Start that throws is logged and not retried, and the
                // behaviour ticks from then on.
                b.started = true;
                loop.RunGuarded(static x => x.Start(), b);
            }
        }
        startBatch.Clear();
    }

    // One loop per hook, each calling its hook directly: no choice of hook inside the loop.
    internal void RunUpdate()
    {
        var list = updateList;
        // Fixed at the outset: behaviours registered by a hook land beyond it and wait, as they
        // have had no Start yet.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            if (!list.Live(i))
            {
                continue;
            }
            var b = list[i];
            // Checked right before the call, because an earlier hook in this same pass may have
            // disabled or destroyed it.
            if (Ticks(b))
            {
                try
                {
                    b.Update();
                }
                catch (Exception ex)
                {
                    loop.ReportException(ex);
                }
            }
        }
    }

    internal void RunFixedUpdate()
    {
        // May run several times in a frame. Destroy only queues, so an object destroyed in the
        // first step still ticks in the next ones unless it is disabled.
        var list = fixedList;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            if (!list.Live(i))
            {
                continue;
            }
            var b = list[i];
            if (Ticks(b))
            {
                try
                {
                    b.FixedUpdate();
                }
                catch (Exception ex)
                {
                    loop.ReportException(ex);
                }
            }
        }
    }

    internal void RunLateUpdate()
    {
        var list = lateList;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            if (!list.Live(i))
            {
                continue;
            }
            var b = list[i];
            if (Ticks(b))
            {
                try
                {
                    b.LateUpdate();
                }
                catch (Exception ex)
                {
                    loop.ReportException(ex);
                }
            }
        }
    }

    private static bool Ticks(Behaviour b) => b.started && !b.destroyed && b.isActiveAndEnabled;

    /// <summary>Calls an application-wide hook on every active behaviour.</summary>
    internal void Broadcast(Action<Behaviour> hook)
    {
        var count = allBehaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = allBehaviours[i];
            // Unlike the ticks, this does not ask for started, so an enabled behaviour still
            // waiting for its Start is told too.
            if (!b.destroyed && b.isActiveAndEnabled)
            {
                try
                {
                    hook(b);
                }
                catch (Exception ex)
                {
                    loop.ReportException(ex);
                }
            }
        }
    }

    internal void Destroy(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            // Due in scaled game time: asked at 10 with a delay of 2.5, it falls due at 12.5, and
            // a time scale of zero holds it back. Zero or negative delays take the path below.
            delayedDestroys.Add((target, loop.Time.Time + delay));
            return;
        }
        if (!IsOwned(target))
        {
            // Never joined, so there is no hook pass to wait for and it goes at once.
            target.DestroyDetached();
            return;
        }
        destroyQueue.Add(target);
    }

    private bool IsOwned(EngineObject target) => target switch
    {
        GameObject g => g.registry == this,
        Component c => c.gameObject.registry == this,
        _ => false,
    };

    /// <summary>Destroys what was destroyed this frame or whose delay ran out: disable, then destroy hooks.</summary>
    internal void ProcessDestroys()
    {
        // Backwards, so removing an entry shifts only ones already visited. Targets due in the
        // same frame are therefore queued in reverse order of their requests.
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            // The tolerance absorbs rounding in the summed frame times, which could otherwise put
            // the destruction off by a frame.
            if (loop.Time.Time >= delayedDestroys[i].Due - 1e-9)
            {
                var target = delayedDestroys[i].Target;
                delayedDestroys.RemoveAt(i);
                // The target may have been destroyed, or have joined the scene, while it waited,
                // so both questions are asked now.
                if (target.IsAlive())
                {
                    if (IsOwned(target))
                    {
                        destroyQueue.Add(target);
                    }
                    else
                    {
                        target.DestroyDetached();
                    }
                }
            }
        }
        // Destroy hooks may destroy more; keep going until the queue is empty.
        while (destroyQueue.Count > 0)
        {
            // The two lists trade places rather than the queue being copied out: a vehicle leaving is no garbage.
            (destroying, destroyQueue) = (destroyQueue, destroying);
            foreach (var target in destroying)
            {
                DestroyNow(target);
            }
            destroying.Clear();
        }
        // Swept once after all hooks, and only when something died, so ordinary frames skip four
        // list scans.
        if (anyRemoved)
        {
            anyRemoved = false;
            updateList.RemoveDestroyed();
            fixedList.RemoveDestroyed();
            lateList.RemoveDestroyed();
            allBehaviours.RemoveAll(static b => b.destroyed);
        }
    }

    /// <summary>Destroys an object or component at once, with its hooks (scene change, shutdown).</summary>
    internal void DestroyNow(EngineObject target)
    {
        // Makes a repeated request harmless: a target queued twice, or gone with its parent, is
        // passed over.
        if (!target.IsAlive())
        {
            return;
        }
        anyRemoved = true;
        switch (target)
        {
            case GameObject obj:
                DestroyObject(obj);
                break;
            // Destroying a transform takes its whole object. This case must stand before
            // Component, which would match it too and only strip it off.
            case Transform t:
                DestroyObject(t.gameObject);
                break;
            case Behaviour b:
                // Hooks come before removal, so OnDisable and OnDestroy still find the behaviour
                // on its object.
                DestroyBehaviour(b);
                b.gameObject.RemoveComponent(b);
                b.destroyed = true;
                break;
            case Component c:
                c.gameObject.RemoveComponent(c);
                c.destroyed = true;
                break;
        }
    }

    private void DestroyObject(GameObject obj)
    {
        var list = RentList();
        // Inactive objects are included, because a behaviour woken earlier is owed its OnDestroy
        // even while switched off.
        CollectAll(obj, list);
        foreach (var b in list)
        {
            if (b.enableCalled)
            {
                SetEnableCalled(b, false);
                loop.RunGuarded(static x => x.OnDisable(), b);
            }
        }
        foreach (var b in list)
        {
            loop.Scheduler.RemoveOwner(b);
            // No Awake, no OnDestroy: a behaviour that never woke has nothing to undo.
            if (b.awoken)
            {
                loop.RunGuarded(static x => x.OnDestroy(), b);
            }
        }
        ReturnList(list);
        // Unlinked only after the hooks, which thus still see the parent and children in place.
        if (obj.transform.parent is null)
        {
            loop.Scenes.RemoveRoot(obj);
        }
        else
        {
            obj.transform.DetachFromParent();
        }
        GameObject.MarkDestroyed(obj);
    }

    private void DestroyBehaviour(Behaviour b)
    {
        if (b.enableCalled)
        {
            SetEnableCalled(b, false);
            loop.RunGuarded(static x => x.OnDisable(), b);
        }
        loop.Scheduler.RemoveOwner(b);
        if (b.awoken)
        {
            loop.RunGuarded(static x => x.OnDestroy(), b);
        }
    }

    private static void CollectAll(GameObject obj, List<Behaviour> list)
    {
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.destroyed)
            {
                list.Add(b);
            }
        }
        var children = obj.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectAll(children[i].gameObject, list);
        }
    }

    private List<Behaviour> RentList() => scratchLists.Count > 0 ? scratchLists.Pop() : new List<Behaviour>();

    private void ReturnList(List<Behaviour> list)
    {
        // Emptied before it is kept, so the pool holds no behaviours alive while the list keeps
        // its capacity for the next caller.
        list.Clear();
        scratchLists.Push(list);
    }

    /// <summary>Finds live components of a type in the running scene (not for per-frame use).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var root in loop.Scenes.AllRoots())
        {
            // Each root adds to the same list, so one call walks the entire scene and allocates
            // its result.
            root.GetComponentsInChildren(result, includeInactive);
        }
        return result;
    }
}
