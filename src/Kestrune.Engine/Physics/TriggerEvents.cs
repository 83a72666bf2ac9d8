using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Physics;

/// <summary>A registered collider and the body it hangs on, under its id.</summary>
internal struct TriggerSlot
{
    public Collider? Collider;
    public Rigidbody? Body;

    /// <summary>Which trigger hooks the behaviours on the collider's object and on the body's object override, as of the component lists' versions (plus one; 0 is not yet known).</summary>
    public HookMask OwnHooks;
    public int OwnHooksOf;
    public HookMask BodyHooks;
    public int BodyHooksOf;
}

/// <summary>Raises trigger events on both sides of each pair: on the collider's object and on its body's object.</summary>
/// <remarks>Only behaviours that override the hook hear it; a hook that throws is reported and the others still run.</remarks>
internal sealed class TriggerEvents
{
    public enum Kind
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly GameLoop loop;
    private readonly List<Behaviour> receivers = new();

    public TriggerEvents(GameLoop loop) => this.loop = loop;

    /// <summary>Each key holds two collider ids, lower first.</summary>
    public void Dispatch(List<ulong> keys, Kind kind, TriggerSlot[] slots)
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
            ref var low = ref slots[(int)(key >> 32)];
            ref var high = ref slots[(int)(uint)key];
            var lowCollider = low.Collider;
            var highCollider = high.Collider;
            if (lowCollider is null || highCollider is null)
            {
                continue;
            }
            DeliverSide(ref low, highCollider, kind, hook);
            // A hook may have let the other slot go or grown the table; the collider read above is the one the pair had.
            DeliverSide(ref slots[(int)(uint)key], lowCollider, kind, hook);
        }
    }

    private void DeliverSide(ref TriggerSlot self, Collider other, Kind kind, HookMask hook)
    {
        if (self.Collider is not { } collider)
        {
            return;
        }
        var own = collider.gameObject;
        if ((HooksOf(own, ref self.OwnHooks, ref self.OwnHooksOf) & hook) != 0)
        {
            DeliverTo(own, other, kind, hook);
        }
        if (self.Body is { } body && !body.IsDestroyed)
        {
            var bodyObject = body.gameObject;
            if (bodyObject != own && (HooksOf(bodyObject, ref self.BodyHooks, ref self.BodyHooksOf) & hook) != 0)
            {
                DeliverTo(bodyObject, other, kind, hook);
            }
        }
    }

    /// <summary>The trigger hooks of an object's behaviours, found again only when its components changed.</summary>
    /// <remarks>Most objects in a pair hear nothing of a stay; this spares them the walk over their components.</remarks>
    private static HookMask HooksOf(GameObject obj, ref HookMask known, ref int knownOf)
    {
        if (knownOf != obj.componentsVersion + 1)
        {
            known = HookMask.None;
            var components = obj.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour b)
                {
                    known |= b.hooks;
                }
            }
            knownOf = obj.componentsVersion + 1;
        }
        return known;
    }

    private void DeliverTo(GameObject obj, Collider other, Kind kind, HookMask hook)
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }
        // Gathered first: a hook may add or remove components.
        receivers.Clear();
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && (b.hooks & hook) != 0)
            {
                receivers.Add(b);
            }
        }
        for (var i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (b.isActiveAndEnabled)
            {
                Invoke(b, other, kind);
            }
        }
        receivers.Clear();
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
