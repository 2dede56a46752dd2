/*
 * Appends one "tag.event" line, such as "c.awake", to a list for each lifecycle callback, so a
 * test can compare the exact order of calls.
 */
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Tests.Core;

/// <summary>Writes every lifecycle callback it receives into a shared journal.</summary>
internal sealed class RecordingComponent : Component
{
    /// <summary>
    /// Starts as a separate list per instance; assign one list to several components to record
    /// their relative order.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Tag { get; set; } = "c";

    protected override void Awake() => Journal.Add($"{Tag}.awake");

    protected override void OnEnable() => Journal.Add($"{Tag}.enable");

    protected override void Start() => Journal.Add($"{Tag}.start");

    protected override void Update() => Journal.Add($"{Tag}.update");

    protected override void LateUpdate() => Journal.Add($"{Tag}.late");

    protected override void OnDisable() => Journal.Add($"{Tag}.disable");

    protected override void OnDestroy() => Journal.Add($"{Tag}.destroy");
}
