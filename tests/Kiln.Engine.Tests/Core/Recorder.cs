/*
 * Turns component callbacks into "label:callback" lines in one static list, so tests can compare
 * call order across several components. The list outlives a test and must be cleared by its users.
 */
using Kiln.Engine.Core;

namespace Kiln.Engine.Tests.Core;

/// <summary>A component that writes every callback it receives to a shared journal.</summary>
public sealed class Recorder : Component
{
    public static readonly List<string> Journal = new();
    public string Label = "";
    public Action? OnUpdateAction;

    protected override void Awake() => Journal.Add(Label + ":Awake");
    protected override void OnEnable() => Journal.Add(Label + ":OnEnable");
    protected override void Start() => Journal.Add(Label + ":Start");
    protected override void Update()
    {
        // Written before the action runs, so an action that throws still leaves its entry.
        Journal.Add(Label + ":Update");
        OnUpdateAction?.Invoke();
    }
    protected override void LateUpdate() => Journal.Add(Label + ":LateUpdate");
    protected override void OnDisable() => Journal.Add(Label + ":OnDisable");
    protected override void OnDestroy() => Journal.Add(Label + ":OnDestroy");
    protected override void OnApplicationPause(bool paused) => Journal.Add(Label + ":Pause:" + paused);
}
