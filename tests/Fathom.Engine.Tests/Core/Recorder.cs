/*
 * Each lifecycle override appends the name and the call to Journal, so components that share a
 * list leave one ordered trace, such as P.Awake then C.Awake.
 */
namespace Fathom.Engine.Tests.Core;

/// <summary>A component that writes each lifecycle call it receives into a shared journal.</summary>
internal class Recorder : Component
{
    /// <summary>
    /// Must be set before the component is added to an activated scene, where Awake runs at once.
    /// </summary>
    public List<string> Journal = null!;

    protected override void Awake() => Journal.Add($"{Name}.Awake");
    protected override void OnEnable() => Journal.Add($"{Name}.OnEnable");
    protected override void OnDisable() => Journal.Add($"{Name}.OnDisable");
    protected override void Start() => Journal.Add($"{Name}.Start");
    protected override void Update() => Journal.Add($"{Name}.Update");
    protected override void LateUpdate() => Journal.Add($"{Name}.LateUpdate");
    protected override void OnDestroy() => Journal.Add($"{Name}.OnDestroy");
}
