/*
 * Pins down the order in which the engine calls a behaviour's hooks, from loading and activation
 * to destruction, and how objects survive a scene change. Recorder components write "name:Hook"
 * into one shared journal. A test clears it just before the phase it is interested in and then
 * compares the entries in order. Hooks first run when host.Add puts an object in the scene, and
 * ticks run when the host steps. The last tests cover resource lookup and placement under a
 * parent.
 */
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    /// <summary>
    /// Builds an object outside the scene, where no hook runs yet; that is why the journal can be
    /// set after AddComponent and still catch Awake. For a child, the parent should not be in the
    /// scene yet either, or its hooks would run on attachment and not in the order of the load.
    /// </summary>
    private Recorder Make(string name, GameObject? parent = null, bool active = true)
    {
        var obj = new GameObject(name);
        var recorder = obj.AddComponent<Recorder>();
        recorder.Journal = journal;
        obj.SetActive(active);
        if (parent is not null)
        {
            obj.transform.SetParent(parent.transform, false);
        }
        return recorder;
    }

    [Fact]
    public void SceneLoadRunsCreationForAllThenEnableThenStartBeforeTheFirstTicks()
    {
        var a = Make("a");
        Make("b", a.gameObject);
        host.Add(a.gameObject);

        // Adding the root is enough, with no step. Awake runs through the whole tree before the
        // first OnEnable, so an OnEnable can count on other objects having been created.
        Assert.Equal(new[] { "a:Awake", "b:Awake", "a:OnEnable", "b:OnEnable" }, journal);

        journal.Clear();
        host.Step(0.02f);
        Assert.Equal(
            new[] { "a:Start", "b:Start", "a:FixedUpdate", "b:FixedUpdate", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate" },
            journal);
    }

    [Fact]
    public void ObjectInstantiatedDuringAFrameStartsOnTheNextFrameBeforeItsFirstTick()
    {
        var spawner = Make("spawner");
        var template = new Template("Child", () =>
        {
            var obj = new GameObject("child");
            obj.AddComponent<Recorder>().Journal = journal;
            return obj;
        });
        spawner.OnUpdate = r =>
        {
            // Limits the spawn to the second frame; the first one gets the spawner's own Start out
            // of the way.
            if (Time.frameCount == 2)
            {
                EngineObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
            }
        };
        host.Add(spawner.gameObject);
        host.Step();
        journal.Clear();

        host.Step();
        // Awake and OnEnable run inside the Instantiate call, in the middle of the spawner's
        // Update. The child has no LateUpdate on this frame because its Start has not run yet.
        Assert.Equal(new[] { "spawner:FixedUpdate", "spawner:Update", "child:Awake", "child:OnEnable", "spawner:LateUpdate" }, journal);

        journal.Clear();
        host.Step();
        Assert.Equal("child:Start", journal[0]);
        Assert.Contains("child:Update", journal);
    }

    /// <summary>
    /// A behaviour switched off (itself or its object) skips its ticks; switched on again, by another's tick, it ticks
    /// that same frame in the place it was first enabled in, also after one before it was destroyed.
    /// </summary>
    [Fact]
    public void SwitchedOffBehavioursSkipTheirTicksAndTickAgainInTheirPlaceOnceSwitchedOn()
    {
        var a = Make("a");
        var gone = Make("gone");
        var b = Make("b");
        var c = Make("c");
        foreach (var r in new[] { a, gone, b, c })
        {
            host.Add(r.gameObject);
        }
        host.Step();
        // Leaves a gap between a and b in the tick order, so the final check also shows that b and
        // c return to their own places after it.
        EngineObject.Destroy(gone.gameObject);
        // The switching is done from a's tick, which comes before those of b and c, so it already
        // affects them on the same frame.
        a.OnUpdate = _ =>
        {
            b.enabled = false;
            c.gameObject.SetActive(false);
        };
        host.Step();
        a.OnUpdate = null;
        journal.Clear();

        host.Step();
        Assert.Equal(new[] { "a:FixedUpdate", "a:Update", "a:LateUpdate" }, journal);

        a.OnUpdate = _ =>
        {
            b.enabled = true;
            c.gameObject.SetActive(true);
        };
        journal.Clear();
        host.Step();
        // Neither b nor c has a FixedUpdate here, since that phase was over when a switched them
        // on. Start is missing as well, because it ran on the first frame.
        Assert.Equal(new[] { "a:FixedUpdate", "a:Update", "b:OnEnable", "c:OnEnable", "b:Update", "c:Update", "a:LateUpdate", "b:LateUpdate", "c:LateUpdate" }, journal);
    }

    [Fact]
    public void InactiveAtLoadRunsNoHooksUntilActivated()
    {
        var sleeper = Make("sleeper", active: false);
        host.Add(sleeper.gameObject);
        host.Steps(3);
        Assert.Empty(journal);

        // Awake and OnEnable run within SetActive itself, while Start waits for the next step.
        sleeper.gameObject.SetActive(true);
        Assert.Equal(new[] { "sleeper:Awake", "sleeper:OnEnable" }, journal);
        host.Step();
        Assert.Equal("sleeper:Start", journal[2]);
    }

    [Fact]
    public void DeactivatingAParentDisablesEnabledChildrenAndReactivationDoesNotRecreateThem()
    {
        var parent = Make("parent");
        var child = Make("child", parent.gameObject);
        host.Add(parent.gameObject);
        host.Step();
        journal.Clear();

        parent.gameObject.SetActive(false);
        Assert.Equal(new[] { "parent:OnDisable", "child:OnDisable" }, journal);
        // The child's own flag is untouched; only the combined state becomes false. That lets it
        // come back with its parent.
        Assert.True(child.gameObject.activeSelf);
        Assert.False(child.gameObject.activeInHierarchy);

        journal.Clear();
        host.Steps(2);
        Assert.Empty(journal);

        parent.gameObject.SetActive(true);
        host.Step();
        // Only OnEnable is repeated. Awake and Start run once in a component's life.
        Assert.Equal(new[] { "parent:OnEnable", "child:OnEnable" }, journal.Take(2));
        Assert.DoesNotContain("child:Awake", journal);
        Assert.DoesNotContain("child:Start", journal);
    }

    [Fact]
    public void DisabledChildOfAnActivatedParentIsCreatedButNotEnabled()
    {
        var parent = Make("parent", active: false);
        var child = Make("child", parent.gameObject);
        child.enabled = false;
        host.Add(parent.gameObject);

        parent.gameObject.SetActive(true);
        // Awake depends on the object being active, OnEnable also on the component being enabled.
        // The child therefore gets Awake alone, and its Start is held back until it is enabled.
        Assert.Equal(new[] { "parent:Awake", "child:Awake", "parent:OnEnable" }, journal);
        host.Step();
        Assert.DoesNotContain("child:Update", journal);

        child.enabled = true;
        host.Step();
        Assert.Contains("child:Start", journal);
        Assert.Contains("child:Update", journal);
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrameWithDisableThenDestroy()
    {
        var victim = Make("victim");
        var killer = Make("killer");
        killer.OnUpdate = _ =>
        {
            if (Time.frameCount == 2)
            {
                EngineObject.Destroy(victim.gameObject);
                // Destroy only marks the object, so code later in the same frame can still use it.
                Assert.True(victim.IsAlive());
            }
        };
        host.Add(victim.gameObject);
        host.Add(killer.gameObject);
        host.Step();
        journal.Clear();

        host.Step();
        // The last two entries of the frame, so the removal comes after the LateUpdate calls.
        // OnDisable runs first because the victim was still enabled.
        Assert.Equal(new[] { "victim:OnDisable", "victim:OnDestroy" }, journal.TakeLast(2));
        Assert.False(victim.gameObject.IsAlive());
        Assert.False(victim.IsAlive());
        Assert.DoesNotContain(victim.gameObject, host.Loop.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void DelayedDestroyWaitsGameTimeAndStandsStillAtTimeScaleZero()
    {
        var obj = Make("obj");
        host.Add(obj.gameObject);
        // The delay is 1 s of game time: 0.9 s pass, the 5 s at scale zero add nothing, and the
        // last 0.2 s bring it to 1.1 s.
        EngineObject.Destroy(obj.gameObject, 1f);

        host.RunFor(0.9f);
        Assert.True(obj.gameObject.IsAlive());

        Time.timeScale = 0f;
        host.RunFor(5f);
        Assert.True(obj.gameObject.IsAlive());

        Time.timeScale = 1f;
        host.RunFor(0.2f);
        Assert.False(obj.gameObject.IsAlive());
    }

    [Fact]
    public void ANullOrDestroyedObjectIsNotAlive()
    {
        GameObject? none = null;
        var obj = new GameObject("detached");
        // IsAlive can be called on a null reference, which lets callers test for null and
        // destroyed in one go.
        Assert.False(none.IsAlive());
        Assert.True(obj.IsAlive());
        // The object was never added to a scene, so it is gone at once, without waiting for a
        // frame to end. Its transform goes with it.
        EngineObject.Destroy(obj);
        Assert.False(obj.IsAlive());
        Assert.False(obj.transform.IsAlive());
    }

    [Fact]
    public void SceneChangeDestroysAllButKeptObjectsAndNotifies()
    {
        var kept = Make("kept");
        var dropped = Make("dropped");
        host.Add(kept.gameObject);
        host.Add(dropped.gameObject);
        EngineObject.DontDestroyOnLoad(kept.gameObject);
        string? seen = null;
        host.Loop.Scenes.ActiveSceneChanged += (from, to) => seen = from.name + "->" + to.name;
        // The registered builder fills the new scene during LoadScene. The whole change is
        // complete when that call returns, with no step needed.
        host.Loop.Scenes.Register("Next", _ => host.Add(new GameObject("fresh")));

        host.Loop.Scenes.LoadScene("Next");

        Assert.Equal("Untitled->Next", seen);
        Assert.True(kept.IsAlive());
        Assert.False(dropped.IsAlive());
        // The kept object is moved into the new scene and comes before those the builder adds.
        Assert.Equal(new[] { "kept", "fresh" }, host.Loop.Scenes.ActiveScene.RootObjects.Select(r => r.name));
    }

    [Fact]
    public void ResourcesAnswerNullForMissingPathsAndForNonTemplates()
    {
        // The path exists but does not hold a template, and Load answers null for it just as for a
        // path never registered, without throwing.
        host.Loop.Resources.Register("Sounds/Click", new object());
        host.Loop.Resources.Register(new Template("Cars/Taxi", () => new GameObject("Taxi")));

        Assert.Null(Resources.Load("Cars/Nope"));
        Assert.Null(Resources.Load("Sounds/Click"));
        Assert.NotNull(Resources.Load("Cars/Taxi"));
    }

    [Fact]
    public void InstantiateUnderAParentPlacesTheRootInWorldSpace()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new System.Numerics.Vector3(10, 0, 0);
        host.Add(parent);
        var template = new Template("Thing", () => new GameObject("thing"));

        var thing = EngineObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity, parent.transform);

        Assert.Same(parent.transform, thing.transform.parent);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), thing.transform.position);
        // The position passed in is in world space. The parent stands at x = 10, so the local x is
        // 1 - 10 = -9.
        Assert.Equal(new System.Numerics.Vector3(-9, 2, 3), thing.transform.localPosition);
        Assert.True(thing.activeInHierarchy);
    }
}
