namespace Ovarek.Engine.Ui;

/// <summary>The state an animator is in: its name, its length in seconds and how far it has played (1 = once).</summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, float NormalizedTime)
{
    public bool IsName(string name) => Name == name;
}
