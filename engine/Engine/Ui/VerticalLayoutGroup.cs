namespace Ovarek.Engine.Ui;

/// <summary>Stacks the children from the top down.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override Axis MainAxis => Axis.Vertical;
}
