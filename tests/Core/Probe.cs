using System.Collections;
using Platform;

namespace Tests.Core;

/// <summary>Writes every moment it gets as "Name.Moment" into one shared log; hooks let a case act mid-frame.</summary>
public class Probe : Component
{
    public static readonly List<string> log = new();

    public Action<Probe>? onAwake, onEnable, onStart, onFixed, onUpdate, onLate, onDisable;

    void Note(string moment) => log.Add(name + "." + moment);

    protected override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() { Note("OnEnable"); onEnable?.Invoke(this); }
    protected override void Start() { Note("Start"); onStart?.Invoke(this); }
    protected override void FixedUpdate() { Note("Fixed"); onFixed?.Invoke(this); }
    protected override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() { Note("Late"); onLate?.Invoke(this); }
    protected override void OnDisable() { Note("OnDisable"); onDisable?.Invoke(this); }
    protected override void OnDestroy() => Note("OnDestroy");

    /// <summary>Logs "Name.Tick" now and once per frame in the routine phase.</summary>
    public IEnumerator Ticking()
    {
        while (true)
        {
            Note("Tick");
            yield return null;
        }
    }

    public static Probe Make(string name, Transform? parent = null, bool shown = true)
    {
        var g = new GameObject(name, parent);
        if (!shown) g.SetActive(false);
        return g.AddComponent<Probe>();
    }

    /// <summary>Runs frames of <paramref name="dt"/> seconds, marking each frame's start with "|".</summary>
    public static string Frames(int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add("|");
            Engine.Step(dt);
        }
        return Text();
    }

    public static string Text() => string.Join(" ", log);
}
