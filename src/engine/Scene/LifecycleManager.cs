/*
 * Moves behaviours through their life by reacting to four events: a component added, an enabled
 * flag switched, an active flag changed, a destroy requested. Activation wakes and enables at
 * once, but a behaviour that has not started waits in a queue until RunStarts, and only then joins
 * the sets that the three tick passes walk. Progress is kept in flags on the behaviour itself
 * (awoken, enabledCalled, queuedForStart, started), which each step checks, so repeated or nested
 * calls do not repeat a callback. Destroy requests are only collected; RunDestroys carries them
 * out, disabling first and marking dead last.
 */
using System.Collections.Concurrent;
using System.Reflection;
using PixelSiege.Engine.Hosting;

namespace PixelSiege.Engine.Scene;

/// <summary>Drives wake, enable, first frame, ticks, disable and destroy for every behaviour of a host.</summary>
internal sealed class LifecycleManager
{
    private const int UpdateKind = 0, FixedKind = 1, LateKind = 2;
    /// <summary>
    /// Reflection results by type, shared by all managers, hence concurrent. BehaviourSet.Remove
    /// looks the group up again through OrderOf, so a type's order must not change once cached.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (int order, bool update, bool fixedUpdate, bool late, bool whileStopped)> TypeInfo = new();
    private static readonly Action<Behaviour> CallUpdate = static b => b.Update();
    private static readonly Action<Behaviour> CallFixedUpdate = static b => b.FixedUpdate();
    private static readonly Action<Behaviour> CallLateUpdate = static b => b.LateUpdate();
    /// <summary>
    /// Walks the same set as the normal update pass and filters per behaviour, so execution order
    /// is the same in both.
    /// </summary>
    private static readonly Action<Behaviour> CallUpdateWhileStopped = static b =>
    {
        if (Info(b.GetType()).whileStopped) b.Update();
    };

    private readonly BehaviourSet updates = new(UpdateKind);
    private readonly BehaviourSet fixedUpdates = new(FixedKind);
    private readonly BehaviourSet lateUpdates = new(LateKind);
    private readonly List<Behaviour> pendingStart = [];
    private readonly List<Behaviour> startBatch = [];
    private readonly List<GameObject> destroyObjects = [];
    private readonly List<Component> destroyComponents = [];
    private readonly Stack<List<Behaviour>> spareLists = new();
    private readonly CoroutineScheduler coroutines;

    public LifecycleManager(CoroutineScheduler coroutines) => this.coroutines = coroutines;

    public static int OrderOf(Type t) => Info(t).order;

    private static (int order, bool update, bool fixedUpdate, bool late, bool whileStopped) Info(Type t) => TypeInfo.GetOrAdd(t, static type =>
    {
        // GetMethod finds the most derived version; if Behaviour itself declares it, nothing was
        // overridden and the type stays out of that tick's set.
        static bool Overrides(Type type, string method) =>
            type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
        int order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        return (order, Overrides(type, "Update"), Overrides(type, "FixedUpdate"), Overrides(type, "LateUpdate"),
            type.IsDefined(typeof(RunsWhileGameTimeStoppedAttribute), inherit: true));
    });

    public void ComponentAdded(Behaviour b)
    {
        // On an inactive object nothing happens yet; HierarchyChanged picks the behaviour up when
        // the object becomes active.
        if (!b.gameObject.activeInHierarchy) return;
        var list = Rent();
        list.Add(b);
        Activate(list);
        Return(list);
    }

    public void EnabledChanged(Behaviour b)
    {
        if (!b.gameObject.activeInHierarchy || !b.IsAlive) return;
        if (b.enabled)
        {
            var list = Rent();
            list.Add(b);
            Activate(list);
            Return(list);
        }
        else
        {
            Disable(b);
        }
    }

    /// <summary>Recomputes active flags under <paramref name="go"/> and runs the wakes, enables and disables that follow.</summary>
    public void HierarchyChanged(GameObject go)
    {
        // Flags of the whole subtree are settled before the first callback runs, and disables come
        // before wakes.
        var woke = Rent();
        var slept = Rent();
        Refresh(go, woke, slept);
        foreach (var b in slept) Disable(b);
        Activate(woke);
        Return(woke);
        Return(slept);
    }

    /// <summary>
    /// Goes parent first, because RefreshActiveFlag reads the parent's flag. Both lists take live
    /// behaviours whether enabled or not; Activate and Disable do the filtering.
    /// </summary>
    private static void Refresh(GameObject go, List<Behaviour> woke, List<Behaviour> slept)
    {
        bool was = go.activeInHierarchy;
        go.RefreshActiveFlag();
        bool now = go.activeInHierarchy;
        if (was != now)
        {
            // Indexed: a foreach over the read-only list boxes its enumerator, and pooled objects switch every frame.
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour b && b.IsAlive) (now ? woke : slept).Add(b);
            }
        }
        // Children of an object that stayed inactive cannot change either.
        if (was == now && !now) return;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Refresh(children[i].gameObject, woke, slept);
    }

    private void Activate(List<Behaviour> list)
    {
        SortByOrder(list);
        // Every Awake in the batch runs before the first OnEnable, so OnEnable may rely on its
        // batch mates being awake. The conditions are tested per behaviour because an earlier
        // callback may have destroyed or deactivated a later one. A disabled behaviour still gets
        // Awake here.
        foreach (var b in list)
        {
            if (b.awoken || !b.IsAlive || !b.gameObject.activeInHierarchy) continue;
            b.awoken = true;
            b.Awake();
        }
        foreach (var b in list)
        {
            if (b.enabledCalled || !b.IsAlive || !b.enabled || !b.gameObject.activeInHierarchy) continue;
            Enable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        // Set before OnEnable, so a behaviour that switches itself off inside that callback is
        // properly disabled again.
        b.enabledCalled = true;
        // A behaviour switched off and on before its first frame is still queued, so the flag
        // keeps it from being listed twice.
        if (b.started) Register(b);
        else if (!b.queuedForStart)
        {
            b.queuedForStart = true;
            pendingStart.Add(b);
        }
        b.OnEnable();
    }

    private void Disable(Behaviour b)
    {
        // Pairs OnDisable with an earlier enable; behaviours that were never enabled pass through
        // untouched.
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        Unregister(b);
        coroutines.StopAll(b);
        b.OnDisable();
    }

    private void Register(Behaviour b)
    {
        var (order, update, fixedUpdate, late, _) = Info(b.GetType());
        if (update) updates.Add(b, order);
        if (fixedUpdate) fixedUpdates.Add(b, order);
        if (late) lateUpdates.Add(b, order);
    }

    private void Unregister(Behaviour b)
    {
        updates.Remove(b);
        fixedUpdates.Remove(b);
        lateUpdates.Remove(b);
    }

    public void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Works on a copy, since Start may enable others. Those land in pendingStart and wait for
        // the next call.
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        SortByOrder(startBatch);
        foreach (var b in startBatch)
        {
            b.queuedForStart = false;
            if (b.started || !b.IsAlive) continue;
            if (!b.enabledCalled) continue; // switched off before its first frame: starts when enabled again
            // Set before Start, so switching off and on inside it registers directly instead of
            // queueing a second Start. The Register below then changes nothing, as
            // BehaviourSet.Add ignores a behaviour that already has a slot.
            b.started = true;
            b.Start();
            if (b.enabledCalled && b.IsAlive) Register(b);
        }
        startBatch.Clear();
    }

    public void RunUpdates() => updates.Run(CallUpdate);

    /// <summary>The updates of the behaviours marked <see cref="RunsWhileGameTimeStoppedAttribute"/> only.</summary>
    public void RunUpdatesWhileStopped() => updates.Run(CallUpdateWhileStopped);

    public void RunFixedUpdates() => fixedUpdates.Run(CallFixedUpdate);

    public void RunLateUpdates() => lateUpdates.Run(CallLateUpdate);

    /// <summary>Tells every active behaviour that the application paused or resumed.</summary>
    public void BroadcastPause(IEnumerable<GameObject> roots, bool paused)
    {
        var list = Rent();
        foreach (var root in roots) root.GetComponentsInChildren(false, list);
        // Collected first and called afterwards, so callbacks may change the scene; the check
        // skips those an earlier callback switched off.
        foreach (var b in list)
        {
            if (b.isActiveAndEnabled) b.OnApplicationPause(paused);
        }
        Return(list);
    }

    /// <summary>Tells every active behaviour that the application quits.</summary>
    public void BroadcastQuit(IEnumerable<GameObject> roots)
    {
        var list = Rent();
        foreach (var root in roots) root.GetComponentsInChildren(false, list);
        foreach (var b in list)
        {
            if (b.isActiveAndEnabled) b.OnApplicationQuit();
        }
        Return(list);
    }

    public void RequestDestroy(GameObject go)
    {
        if (go.destroyPending) return;
        go.destroyPending = true;
        destroyObjects.Add(go);
    }

    /// <summary>
    /// Needs no pending flag: a duplicate request finds the component dead and is dropped.
    /// </summary>
    public void RequestDestroy(Component c) => destroyComponents.Add(c);

    /// <summary>Carries out the destroys requested during the frame.</summary>
    public void RunDestroys(SceneRegistry scenes)
    {
        // Indexed loops, so a destroy of the same kind requested by a callback is appended and
        // handled in this pass. Components go first and leave their object, so its own destroy
        // does not call them again.
        for (int i = 0; i < destroyComponents.Count; i++) DestroyComponentNow(destroyComponents[i]);
        destroyComponents.Clear();
        for (int i = 0; i < destroyObjects.Count; i++) DestroyNow(destroyObjects[i], scenes);
        destroyObjects.Clear();
    }

    public void DestroyNow(GameObject go, SceneRegistry scenes)
    {
        if (!go.IsAlive) return;
        var all = Rent();
        go.GetComponentsInChildren(true, all);
        // Includes inactive descendants. All are disabled before any OnDestroy, and OnDestroy goes
        // only to those that woke.
        foreach (var b in all) Disable(b);
        foreach (var b in all)
        {
            if (b.awoken && b.IsAlive) b.OnDestroy();
        }
        Return(all);
        // Detached only after the callbacks, which therefore still see the object alive and in its
        // place.
        if (go.transform.parent is null) scenes.RemoveRoot(go);
        else go.transform.DetachFromParent();
        MarkTreeDestroyed(go);
    }

    private void MarkTreeDestroyed(GameObject go)
    {
        foreach (var c in go.Components)
        {
            // Disable leaves the start queue alone, so a behaviour that never started is taken out
            // here.
            if (c is Behaviour { queuedForStart: true } b) Unqueue(b);
        }
        go.MarkDestroyed();
        foreach (var child in go.transform.Children) MarkTreeDestroyed(child.gameObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive) return;
        if (c is Behaviour b)
        {
            Disable(b);
            if (b.queuedForStart) Unqueue(b);
            if (b.awoken) b.OnDestroy();
        }
        c.MarkDestroyed();
        c.gameObject.RemoveComponent(c);
    }

    private void Unqueue(Behaviour b)
    {
        b.queuedForStart = false;
        pendingStart.Remove(b);
    }

    private static void SortByOrder(List<Behaviour> list)
    {
        // Insertion sort: stable and allocation-free for the short lists seen here.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int order = OrderOf(item.GetType());
            int j = i - 1;
            // Strictly greater, so equal orders keep their sequence: orders 0, 5, 0 move the last
            // item past 5 and stop behind the first 0.
            while (j >= 0 && OrderOf(list[j].GetType()) > order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>
    /// Callbacks can re-enter the manager while a list is being walked, so each call takes its own
    /// list rather than sharing one.
    /// </summary>
    private List<Behaviour> Rent() => spareLists.Count > 0 ? spareLists.Pop() : [];

    private void Return(List<Behaviour> list)
    {
        list.Clear();
        spareLists.Push(list);
    }
}
