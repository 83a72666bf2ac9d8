using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Physics;

/// <summary>A registered collider and the body it hangs on, under its id.</summary>
internal struct TriggerSlot
{
    public Collider? Collider;
    public Rigidbody? Body;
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
            var low = slots[(int)(key >> 32)];
            var high = slots[(int)(uint)key];
            if (low.Collider is null || high.Collider is null)
            {
                continue;
            }
            DeliverSide(low, high.Collider, kind, hook);
            DeliverSide(high, low.Collider, kind, hook);
        }
    }

    private void DeliverSide(in TriggerSlot self, Collider other, Kind kind, HookMask hook)
    {
        var own = self.Collider!.gameObject;
        DeliverTo(own, other, kind, hook);
        if (self.Body is { } body && !body.IsDestroyed)
        {
            var bodyObject = body.gameObject;
            if (bodyObject != own)
            {
                DeliverTo(bodyObject, other, kind, hook);
            }
        }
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
        if (receivers.Count == 0)
        {
            return;
        }
        foreach (var b in receivers)
        {
            if (!b.isActiveAndEnabled)
            {
                continue;
            }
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
        receivers.Clear();
    }
}
