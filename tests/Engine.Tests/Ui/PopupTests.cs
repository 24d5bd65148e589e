/*
 * Checks that a popup is a copy of an inactive template, that it outlives a scene change together
 * with its factory's canvas, and that closing it destroys the copy alone. BuildFactory makes the
 * canvas, factory and template inside the first scene, and Show spawns a copy and fills in its
 * text.
 */
using Ovarek.Engine.Ui;

namespace Ovarek.Engine.Tests.Ui;

public class PopupTests : UiTest
{
    public sealed class Popup : PopupBase
    {
        public UiText? Message;
    }

    public sealed class Factory : PopupFactoryBase
    {
        /// <summary>
        /// Gives null when Spawn yields nothing or the copy has no Popup. The text is set only if
        /// the copy has a Message.
        /// </summary>
        public Popup? Show(string message)
        {
            var p = Spawn()?.GetComponent<Popup>();
            if (p?.Message is { } t) t.Text = message;
            return p;
        }
    }

    static Factory BuildFactory()
    {
        var canvas = UiBuilder.Canvas("PopupCanvas", 100);
        var factory = canvas.SceneObject.AddComponent<Factory>();
        var template = UiBuilder.Image(canvas.Transform, "Popup", Color.Black);
        var popup = template.SceneObject.AddComponent<Popup>();
        // Message must be set before the template is copied, as the copy gets its text through
        // this field.
        popup.Message = UiBuilder.Text(template.Transform, "Message", "");
        template.SceneObject.SetActive(false);
        factory.PopupTemplate = template.SceneObject;
        return factory;
    }

    [Fact]
    public void Popups_are_copies_under_a_canvas_that_survives_scene_loads_and_go_when_switched_off()
    {
        Loop.Scenes.Register("First", 0, _ => BuildFactory());
        Loop.Scenes.Register("Second", 1, _ => { });
        Loop.Scenes.LoadNow("First");
        var factory = SceneObject.FindFirstOfType<Factory>()!;

        var popup = factory.Show("Insufficient funds")!;
        Loop.Scenes.LoadNow("Second");
        Loop.Step(Frame);

        Assert.False(popup.SceneObject.IsDestroyed);
        Assert.True(popup.SceneObject.ActiveInHierarchy);
        Assert.Equal("Insufficient funds", popup.Message!.Text);
        Assert.Same(factory.Transform, popup.Transform.Parent);
        Assert.False(factory.PopupTemplate!.ActiveSelf);

        popup.Close();
        Loop.Step(Frame);
        Assert.True(popup.SceneObject.IsDestroyed);
        Assert.False(factory.PopupTemplate.IsDestroyed);
    }
}
