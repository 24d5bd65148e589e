using System.Numerics;

namespace Ovarek.Engine.Ui;

public enum AnimatorParameterType { Bool, Int }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, int DefaultValue);

/// <summary>What a state shows when it has played out: the canvas group's alpha, offset and scale (each left as it
/// is when null).</summary>
public sealed record UiPose(float? Alpha = null, Vector2? Offset = null, Vector2? Scale = null);

/// <summary>A state: its length in seconds and the pose the animator moves to over that time, from wherever the
/// previous state left it.</summary>
public sealed record AnimatorState(string Name, float Length, UiPose? Pose = null);

public enum ConditionMode { If, IfNot, Equals, NotEqual, Greater, Less }

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, int Threshold = 0)
{
    public static AnimatorCondition If(string parameter) => new(parameter, ConditionMode.If);
    public static AnimatorCondition IfNot(string parameter) => new(parameter, ConditionMode.IfNot);
    public static AnimatorCondition Equal(string parameter, int value) => new(parameter, ConditionMode.Equals, value);
    public static AnimatorCondition NotEqual(string parameter, int value) => new(parameter, ConditionMode.NotEqual, value);

    internal bool Holds(int value) => Mode switch
    {
        ConditionMode.If => value != 0,
        ConditionMode.IfNot => value == 0,
        ConditionMode.Equals => value == Threshold,
        ConditionMode.NotEqual => value != Threshold,
        ConditionMode.Greater => value > Threshold,
        _ => value < Threshold,
    };
}

/// <summary>A move from one state (any state when <see cref="From"/> is null) to another when all conditions hold
/// and, with an exit time, once the state has played that share of its length.</summary>
public sealed record AnimatorTransition(string? From, string To, IReadOnlyList<AnimatorCondition> Conditions, float? ExitTime = null);

/// <summary>The states, parameters and transitions of an animator; shared by every animator that uses it, so
/// copies of a template share it too. The first state added is the default one.</summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> parameters = [];
    readonly List<AnimatorState> states = [];
    readonly List<AnimatorTransition> transitions = [];

    public string Name { get; init; } = "";
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public string? DefaultState { get; set; }

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    AnimatorController AddParameter(string name, AnimatorParameterType type, int value)
    {
        if (IndexOfParameter(name) >= 0) throw new ArgumentException($"The parameter {name} exists already.", nameof(name));
        parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }

    public AnimatorController AddState(string name, float length, UiPose? pose = null)
    {
        if (FindState(name) is not null) throw new ArgumentException($"The state {name} exists already.", nameof(name));
        states.Add(new AnimatorState(name, Math.Max(0, length), pose));
        DefaultState ??= name;
        return this;
    }

    public AnimatorController AddTransition(string? from, string to, params AnimatorCondition[] conditions) =>
        AddTransition(new AnimatorTransition(from, to, conditions));

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        if (FindState(transition.To) is null) throw new ArgumentException($"No state {transition.To}.", nameof(transition));
        if (transition.From is not null && FindState(transition.From) is null) throw new ArgumentException($"No state {transition.From}.", nameof(transition));
        foreach (var c in transition.Conditions)
            if (IndexOfParameter(c.Parameter) < 0) throw new ArgumentException($"No parameter {c.Parameter}.", nameof(transition));
        transitions.Add(transition);
        return this;
    }

    public AnimatorState? FindState(string name) => states.FirstOrDefault(s => s.Name == name);

    public int IndexOfParameter(string name)
    {
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Name == name) return i;
        return -1;
    }

    // ---- the controllers the screens use ----

    /// <summary>A panel that opens while a boolean is true: states "Closed" (the default) and "Open", each
    /// <paramref name="length"/> seconds long, moving between the closed and the open pose.</summary>
    public static AnimatorController Panel(string parameter = "Open", PanelMotion motion = PanelMotion.Fade, float length = 0.25f, float distance = 300f)
    {
        var (closed, open) = motion switch
        {
            PanelMotion.SlideUp => (new UiPose(0, new Vector2(0, -distance)), new UiPose(1, Vector2.Zero)),
            PanelMotion.SlideDown => (new UiPose(0, new Vector2(0, distance)), new UiPose(1, Vector2.Zero)),
            PanelMotion.SlideLeft => (new UiPose(0, new Vector2(distance, 0)), new UiPose(1, Vector2.Zero)),
            PanelMotion.SlideRight => (new UiPose(0, new Vector2(-distance, 0)), new UiPose(1, Vector2.Zero)),
            PanelMotion.Pop => (new UiPose(0, null, new Vector2(0.85f)), new UiPose(1, null, Vector2.One)),
            _ => (new UiPose(0), new UiPose(1)),
        };
        return new AnimatorController { Name = $"Panel ({parameter})" }
            .AddBool(parameter)
            .AddState("Closed", length, closed)
            .AddState("Open", length, open)
            .AddTransition("Closed", "Open", AnimatorCondition.If(parameter))
            .AddTransition("Open", "Closed", AnimatorCondition.IfNot(parameter));
    }

    /// <summary>A drawn switch: states "Off" (default) and "On" moving the knob by <paramref name="onOffset"/>.</summary>
    public static AnimatorController Switch(Vector2 onOffset, string parameter = "Toggle", float length = 0.15f) =>
        new AnimatorController { Name = $"Switch ({parameter})" }
            .AddBool(parameter)
            .AddState("Off", length, new UiPose(Offset: Vector2.Zero))
            .AddState("On", length, new UiPose(Offset: onOffset))
            .AddTransition("Off", "On", AnimatorCondition.If(parameter))
            .AddTransition("On", "Off", AnimatorCondition.IfNot(parameter));

    /// <summary>Tabs chosen by an integer: state "Tab" + i for each offset, entered when the integer equals i.</summary>
    public static AnimatorController Tabs(string parameter, float length, params Vector2[] offsets)
    {
        var c = new AnimatorController { Name = $"Tabs ({parameter})" }.AddInt(parameter);
        for (int i = 0; i < offsets.Length; i++) c.AddState("Tab" + i, length, new UiPose(Offset: offsets[i]));
        for (int i = 0; i < offsets.Length; i++) c.AddTransition(null, "Tab" + i, AnimatorCondition.Equal(parameter, i));
        return c;
    }
}

public enum PanelMotion { Fade, SlideUp, SlideDown, SlideLeft, SlideRight, Pop }
