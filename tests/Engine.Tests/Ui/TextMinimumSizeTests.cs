using System.Numerics;
using Ovarek.Engine.Ui;

namespace Ovarek.Engine.Tests.Ui;

/// <summary>A portrait canvas fitted into a short window is scaled far down; its small texts must still be
/// drawn, and laid out, at a readable size.</summary>
public class TextMinimumSizeTests : UiTest
{
    /// <summary>Window pixels of every text the overlay draws.</summary>
    static List<(string Text, float Pixels)> DrawnSizes(Canvas canvas)
    {
        var list = UiDrawListBuilder.Build(canvas);
        return list.Commands.Where(c => c.Kind == UiDrawKind.Text)
            .Select(c => (c.Text!, c.FontSize * canvas.ScaleFactor * MathF.Sqrt(MathF.Abs(c.Transform.GetDeterminant()))))
            .ToList();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(2160, 3840)]
    public void Small_texts_and_small_tagged_runs_are_drawn_at_the_minimum_and_large_ones_as_they_are(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        var canvas = NewCanvas();
        UiBuilder.Text(canvas.Transform, "Status", "Localized", 28);
        var price = UiBuilder.Text(canvas.Transform, "Price", "150<size=12> Gold</size>", 40);
        price.RichText = true;
        UiBuilder.Text(canvas.Transform, "Title", "Account", 120);
        Loop.Step(Frame);

        var sizes = DrawnSizes(canvas);
        float scale = canvas.ScaleFactor;
        Assert.All(sizes, s => Assert.True(s.Pixels >= UiText.MinimumPixelSize - 0.01f, $"\"{s.Text}\" is drawn at {s.Pixels} px"));
        Assert.Equal(MathF.Max(120 * scale, UiText.MinimumPixelSize), sizes.Single(s => s.Text == "Account").Pixels, 3);
        Assert.Equal(MathF.Max(28 * scale, UiText.MinimumPixelSize), sizes.Single(s => s.Text == "Localized").Pixels, 3);
    }

    [Fact]
    public void A_text_grown_to_the_minimum_wraps_and_fits_as_drawn_and_the_caret_follows_it()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var canvas = NewCanvas();
        const string hint = "tap a label to read about it";
        // Wide enough for the text at its own size on one line.
        float box = TextMeasurer.Current.MeasureWidth(hint, 28, false) + 1;
        var text = UiBuilder.Text(canvas.Transform, "Hint", hint, 28);
        text.RectTransform.SizeDelta = new Vector2(box, 300);
        var field = UiBuilder.InputField(canvas.Transform, "Field", "Code");
        field.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -400), new Vector2(900, 120));
        field.Text = "12345";
        field.ActivateInputField();
        Loop.Step(Frame);

        float shown = UiText.MinimumPixelSize / canvas.ScaleFactor;
        Assert.True(shown > 28);
        var layout = text.GetLayout();
        Assert.All(layout.Lines.SelectMany(l => l.Runs), r => Assert.Equal(shown, r.FontSize, 3));
        // Wrapped at the size it is drawn at: no line wider than the box.
        Assert.True(layout.Lines.Count > 1);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= box + 0.01f, $"\"{l.Text}\" is {l.Width} wide"));

        // The caret stands at the end of the digits as drawn, not where a smaller text would end.
        var commands = UiDrawListBuilder.Build(canvas).Commands;
        var digits = commands.Single(c => c.Kind == UiDrawKind.Text && c.Text == "12345");
        var caret = commands.SkipWhile(c => c.Text != "12345").First(c => c.Kind == UiDrawKind.Rect);
        Assert.Equal(digits.Rect.XMax, caret.Rect.Center.X, 1);
    }

    [Fact]
    public void World_space_texts_keep_their_own_size()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var canvas = UiBuilder.WorldCanvas("Label", new Vector2(400, 100), 0.001f);
        var text = UiBuilder.Text(canvas.Transform, "Name", "Corner Bakery", 20);
        Loop.Step(Frame);
        Assert.Equal(20, text.ShownFontSize);
        Assert.All(text.GetLayout().Lines.SelectMany(l => l.Runs), r => Assert.Equal(20, r.FontSize));
    }
}
