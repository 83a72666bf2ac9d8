using System.Collections;
using System.Reflection;
using Kestrune.Engine.Physics;
using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.Scene;

/// <summary>A component with lifecycle hooks, deferred calls and resumable tasks.</summary>
/// <remarks>Every hook runs on the main loop thread.</remarks>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;

    internal bool awoken;
    internal bool enableCalled;

    // Places in the registry's tick lists (TickList), or -1 when not in one.
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal int lateSlot = -1;
    internal bool started;
    internal bool startQueued;
    internal HookMask hooks;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value || destroyed)
            {
                return;
            }
            enabledSelf = value;
            UI.UiChanges.Note();
            var obj = gameObject;
            if (obj.registry is not null && obj.activeInHierarchy)
            {
                if (value)
                {
                    obj.registry.EnableBehaviour(this);
                }
                else
                {
                    obj.registry.DisableBehaviour(this);
                }
            }
        }
    }

    public bool isActiveAndEnabled => enabledSelf && !destroyed && gameObject.activeInHierarchy;

    /// <summary>Creation: once, when the object first becomes active in the scene.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Each time the behaviour becomes enabled and active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first tick of this behaviour.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Frame tick.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Physics tick, before each fixed physics step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Late tick, after the frame's deferred calls and tasks.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    protected internal virtual void OnApplicationPause(bool pauseStatus)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Runs <paramref name="operation"/> after <paramref name="delay"/> game seconds, keyed by its method name.</summary>
    public void Invoke(Action operation, float delay) =>
        GameLoop.Require().Scheduler.Schedule(this, null, operation, delay, -1f);

    /// <summary>Runs the parameterless operation of this component with that name after a delay.</summary>
    public void Invoke(string operationName, float delay) =>
        GameLoop.Require().Scheduler.Schedule(this, operationName, FindOperation(operationName), delay, -1f);

    public void CancelInvoke(string operationName) => GameLoop.Current?.Scheduler.Cancel(this, operationName);

    public void CancelInvoke() => GameLoop.Current?.Scheduler.Cancel(this, null);

    public bool IsInvoking(string operationName) => GameLoop.Current?.Scheduler.IsPending(this, operationName) ?? false;

    /// <summary>Starts a resumable task; it runs to its first wait at once and dies with this object.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameLoop.Require().Scheduler.StartRoutine(this, routine);

    private Action FindOperation(string operationName)
    {
        var method = GetType().GetMethod(operationName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, operationName);
        return (Action)method.CreateDelegate(typeof(Action), this);
    }
}

/// <summary>Which tick hooks a behaviour type overrides, so the loop only calls those.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
}
