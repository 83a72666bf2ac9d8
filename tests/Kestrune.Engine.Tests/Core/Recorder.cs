/*
 * Turns the calls a behaviour receives into lines of text, so a test can compare their order. Each
 * hook goes through Note, and recorders given the same Journal list interleave their lines in call
 * order.
 */
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Tests.Core;

/// <summary>Records every hook it receives as "name:Hook" into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = new();

    public Action<Recorder>? OnUpdate { get; set; }

    private void Note(string hook) => Journal.Add($"{gameObject.name}:{hook}");

    protected internal override void Awake() => Note("Awake");

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void FixedUpdate() => Note("FixedUpdate");

    protected internal override void Update()
    {
        // Noted before the callback, so anything OnUpdate sets off is journalled after this entry.
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Note("LateUpdate");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");
}
