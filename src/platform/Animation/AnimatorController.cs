/*
 * Builds the description of a state machine in code. Bool, Trigger and Float return the controller
 * so that calls chain, while State and Transition return the new entry so the caller can set it up
 * further. The parts refer to each other by name as plain strings, stored as given, so spelling
 * must match between them. Copies made by the cloner share this instance, so a change made through
 * one of them shows in the others.
 */
namespace Platform;

/// <summary>States, parameters and transitions of an animated model; shared by every copy.</summary>
public sealed class AnimatorController : IAsset
{
    public string name = "Controller";
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();
    public string defaultState = "";

    public AnimatorController Bool(string n, bool v = false) { parameters.Add(new() { name = n, type = AnimatorParameterType.Bool, defaultBool = v }); return this; }
    public AnimatorController Trigger(string n) { parameters.Add(new() { name = n, type = AnimatorParameterType.Trigger }); return this; }
    public AnimatorController Float(string n, float v = 0) { parameters.Add(new() { name = n, type = AnimatorParameterType.Float, defaultFloat = v }); return this; }

    public AnimatorState State(string n, float length, bool loop = true)
    {
        var s = new AnimatorState { name = n, length = length, loop = loop };
        states.Add(s);
        // The first state added becomes the default: adding Idle, then Run, leaves Idle. Assigning
        // defaultState directly overrides this.
        if (defaultState == "") defaultState = n;
        return s;
    }

    public AnimatorTransition Transition(string from, string to, params AnimatorCondition[] conds)
    {
        var t = new AnimatorTransition { from = from, to = to };
        // Called without conditions, conds is an empty array and nothing is added.
        t.conditions.AddRange(conds);
        transitions.Add(t);
        return t;
    }

    public static AnimatorCondition If(string p) => new() { parameter = p, mode = AnimatorConditionMode.If };
    public static AnimatorCondition IfNot(string p) => new() { parameter = p, mode = AnimatorConditionMode.IfNot };
    public static AnimatorCondition Greater(string p, float v) => new() { parameter = p, mode = AnimatorConditionMode.Greater, threshold = v };
    public static AnimatorCondition Less(string p, float v) => new() { parameter = p, mode = AnimatorConditionMode.Less, threshold = v };
}
