/*
 * Checks that UiList.Rebuild fills a list with copies of an inactive template row and clears out
 * the rows of the build before. List supplies the scrolling content and the template, and Rows
 * reads back the live rows in child order.
 */
using System.Numerics;
using Ovarek.Engine.Ui;

namespace Ovarek.Engine.Tests.Ui;

public class UiListTests : UiTest
{
    (RectTransform content, SceneObject template) List()
    {
        var canvas = NewCanvas();
        UiBuilder.ScrollList(canvas.Transform, "List", out var content, spacing: 10);
        var template = UiBuilder.Button(content.Transform, "Row", "").SceneObject;
        template.GetComponent<RectTransform>()!.SizeDelta = new Vector2(0, 100);
        template.SetActive(false);
        return (content, template);
    }

    /// <summary>
    /// The template is itself a child of the content, and replaced rows may linger until the frame
    /// ends, so both are filtered out.
    /// </summary>
    static SceneObject[] Rows(RectTransform content, SceneObject template) =>
        content.Transform.Children.Select(c => c.SceneObject).Where(o => o != template && !o.IsDestroyed).ToArray();

    [Fact]
    public void A_rebuilt_list_has_one_row_per_item_and_none_of_the_old_rows()
    {
        var (content, template) = List();
        string[] first = ["a", "b", "c", "d", "e"];
        UiList.Rebuild(content.Transform, template, first, (row, item, _) => row.GetComponent<Button>()!.Label!.Text = item);
        Loop.Step(Frame);
        var old = Rows(content, template);

        // The height is read before the next step on purpose: two rows of 100 and one gap of 10
        // make 210 only if the five old rows no longer count.
        var rows = UiList.Rebuild(content.Transform, template, new[] { "x", "y" }, (row, item, _) => row.GetComponent<Button>()!.Label!.Text = item);
        // Within the frame the old rows are already out of the layout.
        Assert.Equal(2 * 100 + 10, content.Height, 2);
        Loop.Step(Frame);

        var now = Rows(content, template);
        Assert.Equal(rows, now);
        Assert.Equal(new[] { "x", "y" }, now.Select(r => r.GetComponent<Button>()!.Label!.Text));
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        Assert.False(template.IsDestroyed);
        Assert.False(template.ActiveSelf);
        // Y grows upwards, so the first item's bottom edge must lie above the second's top edge.
        Assert.True(now[0].GetComponent<RectTransform>()!.CanvasRect.YMin > now[1].GetComponent<RectTransform>()!.CanvasRect.YMax);
    }

    [Fact]
    public void Rows_keep_their_own_click_listeners()
    {
        var (content, template) = List();
        var clicked = new List<int>();
        UiList.Rebuild(content.Transform, template, new[] { 0, 1, 2 }, (row, item, _) => row.GetComponent<Button>()!.OnClick.AddListener(() => clicked.Add(item)));
        var rows = Rows(content, template);

        // Tapping out of order shows that each row reports its own item, and the template must
        // gain no listener that later copies could pick up.
        Tap(rows[2].GetComponent<Button>()!);
        Tap(rows[0].GetComponent<Button>()!);

        Assert.Equal([2, 0], clicked);
        Assert.Equal(0, template.GetComponent<Button>()!.OnClick.ListenerCount);
    }
}
