namespace Ovarek.Engine.Ui;

/// <summary>Sizes a layout group gives this object; a negative value leaves that size to the content.</summary>
public sealed class LayoutElement : Component
{
    float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    bool ignoreLayout;

    public float MinWidth { get => minWidth; set => Set(ref minWidth, value); }
    public float MinHeight { get => minHeight; set => Set(ref minHeight, value); }
    public float PreferredWidth { get => preferredWidth; set => Set(ref preferredWidth, value); }
    public float PreferredHeight { get => preferredHeight; set => Set(ref preferredHeight, value); }
    /// <summary>Share of the spare room a group hands out (groups that expand their children).</summary>
    public float FlexibleWidth { get => flexibleWidth; set => Set(ref flexibleWidth, value); }
    public float FlexibleHeight { get => flexibleHeight; set => Set(ref flexibleHeight, value); }
    /// <summary>Left out of its parent's layout group; placed by its own anchors.</summary>
    public bool IgnoreLayout { get => ignoreLayout; set { ignoreLayout = value; UiLayout.Invalidate(); } }

    internal float MinSize(Axis axis) => axis == Axis.Horizontal ? minWidth : minHeight;
    internal float PreferredSize(Axis axis) => axis == Axis.Horizontal ? preferredWidth : preferredHeight;
    internal float Flexible(Axis axis) => axis == Axis.Horizontal ? flexibleWidth : flexibleHeight;

    static void Set(ref float field, float value)
    {
        field = value;
        UiLayout.Invalidate();
    }

    public override void OnEnable() => UiLayout.Invalidate();
    public override void OnDisable() => UiLayout.Invalidate();
}
