/*
 * Serves the engine tests as a recorder: the runtime calls the overrides, each passes a word to
 * `Write`, and the tests compare the resulting list. A clone writes to the same list as its
 * original.
 */
using System.Collections;
using Klondike.Engine.Core;

namespace Klondike.Engine.Tests.Core;

/// <summary>A behaviour that writes each life-cycle call, tagged with its object's name, to a shared list.</summary>
internal class Probe : Behaviour
{
    public Probe(List<string> journal) => Journal = journal;

    public List<string> Journal { get; }

    public Probe? Target { get; set; }

    public int Value { get; set; }

    public int RoutineSteps { get; private set; }

    /// <summary>
    /// Endless, one step per resumption, so `RoutineSteps` stops growing only when the routine
    /// itself is stopped.
    /// </summary>
    public IEnumerator Count()
    {
        while (true)
        {
            RoutineSteps++;
            yield return null;
        }
    }

    internal protected override void Awake() => Write("awake");
    internal protected override void OnEnable() => Write("enable");
    internal protected override void Start() => Write("start");
    internal protected override void Update() => Write("update");
    internal protected override void LateUpdate() => Write("late");
    internal protected override void OnDisable() => Write("disable");
    internal protected override void OnDestroy() => Write("destroy");
    internal protected override void OnApplicationPause(bool paused) => Write("pause " + paused);
    internal protected override void OnApplicationFocus(bool focused) => Write("focus " + focused);
    internal protected override void OnApplicationQuit() => Write("quit");

    /// <summary>
    /// Redirects a target inside the cloned tree to its copy and leaves one outside as it was; no
    /// target stays none.
    /// </summary>
    internal protected override void OnCloned(CloneMap map) => Target = Target is null ? null : map.Remap(Target);

    /// <summary>
    /// Reads the name at the time of the call, so a renamed object's later entries carry the new
    /// name.
    /// </summary>
    private void Write(string call) => Journal.Add($"{Name} {call}");
}
