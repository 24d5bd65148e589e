namespace Ovarek.Engine.Ui;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to what its content asks for (a list that grows with its rows).</summary>
public sealed class ContentSizeFitter : Component
{
    FitMode horizontal, vertical;

    public FitMode HorizontalFit { get => horizontal; set { horizontal = value; UiLayout.Invalidate(); } }
    public FitMode VerticalFit { get => vertical; set { vertical = value; UiLayout.Invalidate(); } }

    public override void OnEnable() => UiLayout.Invalidate();
    public override void OnDisable() => UiLayout.Invalidate();
}
