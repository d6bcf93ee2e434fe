/*
 * Turns lifecycle and trigger callbacks into text lines in the order they arrive, so a test can
 * assert on that order, across objects too when their recorders are given the same list.
 */
using Tandem.Engine.Core;
using Tandem.Engine.Physics;

namespace Tandem.Engine.Tests;

/// <summary>Writes each lifecycle call, tagged with the object's name, into a shared list.</summary>
public sealed class Recorder : Component
{
    public List<string> Events { get; set; } = new();

    public Action? OnUpdate { get; set; }

    protected override void Awake() => Events.Add("Awake");

    protected override void Start() => Events.Add($"Start {GameObject.Name}");

    protected override void Update()
    {
        // The line goes in before OnUpdate runs, so whatever the callback causes is recorded after
        // it.
        Events.Add($"Update {GameObject.Name}");
        OnUpdate?.Invoke();
    }

    protected override void OnTriggerEnter(CircleCollider other) => Events.Add($"Enter {GameObject.Name}<-{other.GameObject.Name}");

    protected override void OnTriggerExit(CircleCollider other) => Events.Add($"Exit {GameObject.Name}<-{other.GameObject.Name}");

    protected override void OnDestroy() => Events.Add($"Destroy {GameObject.Name}");
}
