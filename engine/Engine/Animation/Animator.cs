using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>Plays an <see cref="AnimatorController"/> on its object: boolean and integer parameters drive the
/// transitions, each state moves the object's <see cref="CanvasGroup"/> (alpha, offset, scale) to its pose over
/// its length. Parameters set during a frame take effect in that frame's late update, so the state read right
/// after setting one is still the old state. Switched off (or its object hidden), the animator goes back to the
/// default state and default parameters when it comes back, unless <see cref="KeepStateOnDisable"/> is set.</summary>
public sealed class Animator : Component
{
    AnimatorController? controller;
    int[] values = [];
    AnimatorState? state;
    float time;
    bool initialised;
    float fromAlpha = 1;
    Vector2 fromOffset, fromScale = Vector2.One;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            initialised = false;
            Reset();
        }
    }

    public bool KeepStateOnDisable { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>The group the poses move; the one on this object (added when missing) when not set.</summary>
    public CanvasGroup? Target { get; set; }

    public override void OnEnable()
    {
        if (!initialised || !KeepStateOnDisable) Reset();
    }

    void Reset()
    {
        initialised = controller is not null;
        if (controller is null)
        {
            values = [];
            state = null;
            return;
        }
        values = controller.Parameters.Select(p => p.DefaultValue).ToArray();
        state = controller.DefaultState is { } d ? controller.FindState(d) : null;
        time = state?.Length ?? 0;
        // The default state is entered played out: a closed panel starts closed, not closing.
        if (state?.Pose is { } pose && TargetGroup() is { } g) Apply(g, pose, 1f, fresh: true);
    }

    CanvasGroup? TargetGroup()
    {
        if (Target is not null) return Target;
        if (!Component.IsAlive(this)) return null;
        return Target = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
    }

    public bool HasParameter(string name) => controller?.IndexOfParameter(name) >= 0;

    public void SetBool(string name, bool value) => SetValue(name, value ? 1 : 0, AnimatorParameterType.Bool);
    public bool GetBool(string name) => GetValue(name) != 0;
    public void SetInteger(string name, int value) => SetValue(name, value, AnimatorParameterType.Int);
    public int GetInteger(string name) => GetValue(name);

    void SetValue(string name, int value, AnimatorParameterType type)
    {
        if (!initialised) Reset();
        int i = controller?.IndexOfParameter(name) ?? -1;
        if (i < 0 || controller!.Parameters[i].Type != type)
        {
            Log.Warning($"Animator on '{SceneObject.Name}': parameter '{name}' does not exist.");
            return;
        }
        values[i] = value;
    }

    int GetValue(string name)
    {
        if (!initialised) Reset();
        int i = controller?.IndexOfParameter(name) ?? -1;
        return i < 0 ? 0 : values[i];
    }

    /// <summary>The state on the layer (there is one layer, 0).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!initialised) Reset();
        if (state is null) return new AnimatorStateInfo("", 0, 0);
        return new AnimatorStateInfo(state.Name, state.Length, state.Length <= 0 ? 1 : time / state.Length);
    }

    /// <summary>Enters a state at once, from its start.</summary>
    public void Play(string stateName)
    {
        if (!initialised) Reset();
        var s = controller?.FindState(stateName);
        if (s is null)
        {
            Log.Warning($"Animator on '{SceneObject.Name}': state '{stateName}' does not exist.");
            return;
        }
        Enter(s);
    }

    public override void LateUpdate() => Advance(Time.DeltaTime * Speed);

    /// <summary>One step: the first transition that holds (from the state, then from any state), then time.</summary>
    internal void Advance(float dt)
    {
        if (!initialised) Reset();
        if (controller is null || state is null) return;
        var next = FindTransition();
        if (next is not null) Enter(next);
        time += Math.Max(0, dt);
        if (state.Pose is { } pose && TargetGroup() is { } g)
            Apply(g, pose, state.Length <= 0 ? 1f : Math.Clamp(time / state.Length, 0f, 1f), fresh: false);
    }

    AnimatorState? FindTransition()
    {
        foreach (var t in controller!.Transitions)
            if (t.From == state!.Name && Allowed(t)) return controller.FindState(t.To);
        foreach (var t in controller.Transitions)
            if (t.From is null && t.To != state!.Name && Allowed(t)) return controller.FindState(t.To);
        return null;
    }

    bool Allowed(AnimatorTransition t)
    {
        if (t.ExitTime is { } exit && (state!.Length <= 0 ? 1 : time / state.Length) < exit) return false;
        foreach (var c in t.Conditions)
            if (!c.Holds(values[controller!.IndexOfParameter(c.Parameter)])) return false;
        return true;
    }

    void Enter(AnimatorState s)
    {
        state = s;
        time = 0;
        if (TargetGroup() is { } g)
        {
            fromAlpha = g.Alpha;
            fromOffset = g.Offset;
            fromScale = g.Scale;
        }
    }

    void Apply(CanvasGroup g, UiPose pose, float t, bool fresh)
    {
        float k = fresh ? 1f : Ease(t);
        if (pose.Alpha is { } a) g.Alpha = fresh ? a : MathUtil.Lerp(fromAlpha, a, k);
        if (pose.Offset is { } o) g.Offset = fresh ? o : Vector2.Lerp(fromOffset, o, k);
        if (pose.Scale is { } s) g.Scale = fresh ? s : Vector2.Lerp(fromScale, s, k);
    }

    static float Ease(float t) => 1 - MathF.Pow(1 - t, 3);
}
