using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Physics;

/// <summary>A registered collider and the body it hangs on, under its id, with who hears its events.</summary>
internal struct TriggerSlot
{
    public Collider? Collider;

    /// <summary>The body whose object hears the collider's events too: its body, unless it keeps its events on its own object.</summary>
    public Rigidbody? Body;
    public TriggerReceivers Own;
    public TriggerReceivers OfBody;

    /// <summary>Lets the slot go but keeps its receiver arrays for the next collider, so a vehicle joining is no garbage.</summary>
    public void Clear()
    {
        Collider = null;
        Body = null;
        Own.Forget();
        OfBody.Forget();
    }
}

/// <summary>The behaviours on one object that override a trigger hook, as of its component list's version.</summary>
internal struct TriggerReceivers
{
    private GameObject? of;
    private int version;
    private int anyVersion;
    public HookMask Hooks;
    public Behaviour[]? List;
    public int Count;

    /// <summary>The object gathered from; null until the first gathering.</summary>
    public readonly GameObject? Object => of;

    /// <summary>Gathered from this object, and no component has come or gone anywhere since: the object need not even be read.</summary>
    public readonly bool Current => of is not null && anyVersion == GameObject.anyComponentsVersion;

    /// <summary>Gathered again only when the object or its components changed; most objects in a pair hear nothing of a stay.</summary>
    public void Resolve(GameObject obj)
    {
        if (ReferenceEquals(of, obj) && version == obj.componentsVersion)
        {
            anyVersion = GameObject.anyComponentsVersion;
            return;
        }
        Forget();
        of = obj;
        version = obj.componentsVersion;
        anyVersion = GameObject.anyComponentsVersion;
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && (b.hooks & TriggerEvents.AnyHook) != 0)
            {
                if (List is null || Count == List.Length)
                {
                    Array.Resize(ref List, Math.Max(4, Count * 2));
                }
                List[Count++] = b;
                Hooks |= b.hooks;
            }
        }
    }

    /// <summary>Room for a few receivers, made when the slot is taken rather than at its first event mid-drive.</summary>
    public void Reserve() => List ??= new Behaviour[4];

    public void Forget()
    {
        if (List is not null)
        {
            Array.Clear(List, 0, Count);
        }
        of = null;
        Count = 0;
        Hooks = HookMask.None;
    }
}

/// <summary>Raises trigger events on both sides of each pair: on the collider's object and on its body's object (unless the collider keeps its events on its own object).</summary>
/// <remarks>Only behaviours that override the hook hear it; a hook that throws is reported and the others still run.</remarks>
internal sealed class TriggerEvents
{
    public const HookMask AnyHook = HookMask.TriggerEnter | HookMask.TriggerStay | HookMask.TriggerExit;

    public enum Kind
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly GameLoop loop;

    public TriggerEvents(GameLoop loop) => this.loop = loop;

    /// <summary>Each key holds two collider ids, lower first.</summary>
    /// <remarks>The table is read again for every side: a hook may add a collider, and the table grow under it.</remarks>
    public void Dispatch(List<ulong> keys, Kind kind, TriggerTracker table)
    {
        var hook = kind switch
        {
            Kind.Enter => HookMask.TriggerEnter,
            Kind.Stay => HookMask.TriggerStay,
            _ => HookMask.TriggerExit,
        };
        for (var k = 0; k < keys.Count; k++)
        {
            var key = keys[k];
            var lowId = (int)(key >> 32);
            var highId = (int)(uint)key;
            var lowCollider = table.Slots[lowId].Collider;
            var highCollider = table.Slots[highId].Collider;
            if (lowCollider is null || highCollider is null)
            {
                continue;
            }
            DeliverSide(ref table.Slots[lowId], highCollider, kind, hook);
            DeliverSide(ref table.Slots[highId], lowCollider, kind, hook);
        }
    }

    private void DeliverSide(ref TriggerSlot self, Collider other, Kind kind, HookMask hook)
    {
        if (self.Collider is not { } collider)
        {
            return;
        }
        // A collider keeps its object, so receivers gathered for this slot still belong to it; while no component came
        // or went anywhere, neither the collider nor its object is read (most sides of a stay have no receiver).
        if (!self.Own.Current)
        {
            self.Own.Resolve(collider.gameObject);
        }
        var own = self.Own.Object!;
        if ((self.Own.Hooks & hook) != 0)
        {
            DeliverTo(ref self.Own, own, other, kind, hook);
        }
        if (self.Body is { } body && !body.IsDestroyed)
        {
            var bodyObject = body.gameObject;
            if (bodyObject != own)
            {
                if (!self.OfBody.Current || !ReferenceEquals(self.OfBody.Object, bodyObject))
                {
                    self.OfBody.Resolve(bodyObject);
                }
                if ((self.OfBody.Hooks & hook) != 0)
                {
                    DeliverTo(ref self.OfBody, bodyObject, other, kind, hook);
                }
            }
        }
    }

    private void DeliverTo(ref TriggerReceivers receivers, GameObject obj, Collider other, Kind kind, HookMask hook)
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }
        // The list as gathered before the first hook runs: a hook that adds or removes components changes the
        // object's version, so the next delivery gathers again, and this one goes on over what it started with.
        var list = receivers.List!;
        var count = receivers.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null)
            {
                // A hook let this slot go (its collider left) and the list was cleared under us.
                break;
            }
            if ((b.hooks & hook) != 0 && b.isActiveAndEnabled)
            {
                Invoke(b, other, kind);
            }
        }
    }

    /// <summary>One hook, guarded; kept apart so the walk above carries no handler of its own.</summary>
    private void Invoke(Behaviour b, Collider other, Kind kind)
    {
        try
        {
            switch (kind)
            {
                case Kind.Enter:
                    b.OnTriggerEnter(other);
                    break;
                case Kind.Stay:
                    b.OnTriggerStay(other);
                    break;
                default:
                    b.OnTriggerExit(other);
                    break;
            }
        }
        catch (Exception ex)
        {
            loop.ReportException(ex);
        }
    }
}
