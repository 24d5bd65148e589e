namespace Ovarek.Engine.Ui;

/// <summary>Lines the children up from left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public HorizontalLayoutGroup()
    {
        ChildForceExpandWidth = false;
        ChildForceExpandHeight = true;
    }

    protected override Axis MainAxis => Axis.Horizontal;
}
