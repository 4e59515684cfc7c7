/*
 * Gives tests a component whose lifecycle callbacks can be read back in order as "label.Callback"
 * lines. Make hands the label over through a static field, which the new instance copies while it
 * is constructed. The journal is static too, so it outlives a test and has to be cleared by
 * whoever reads it.
 */
using Engine;

namespace Engine.Tests;

/// <summary>A behaviour that writes every callback it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> journal = new();
    static string s_nextLabel = "?";
    public string label = s_nextLabel;
    public Action<Recorder>? onUpdate;
    public Action<Recorder>? onStart;
    public Action<Recorder>? onAwake;

    /// <summary>
    /// The line is written before the hook runs, so anything the hook triggers comes later in the
    /// journal.
    /// </summary>
    protected override void Awake() { journal.Add(label + ".Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() => journal.Add(label + ".OnEnable");
    protected override void Start() { journal.Add(label + ".Start"); onStart?.Invoke(this); }
    protected override void Update() { journal.Add(label + ".Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() => journal.Add(label + ".LateUpdate");
    protected override void OnDisable() => journal.Add(label + ".OnDisable");
    protected override void OnDestroy() => journal.Add(label + ".OnDestroy");

    public static Recorder Make(string label, GameObject? go = null)
    {
        go ??= new GameObject(label);
        s_nextLabel = label; // Awake runs inside AddComponent, so the label must be known before
        var r = go.AddComponent<Recorder>();
        // Put back so that a Recorder added without Make doesn't take over this label.
        s_nextLabel = "?";
        return r;
    }
}
