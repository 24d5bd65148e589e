/*
 * Tests InputField from the outside: text arrives by assignment, by simulated typing, by key
 * presses or from the clipboard, and the results are read from Text, the events and the draw list.
 * Typing reaches a field once it has focus, which a test gives with ActivateInputField or a tap.
 * QuickKeys replaces the loop's input source where the timing of presses between frames matters.
 * CharacterValidator is also called directly for the rule that depends on the culture.
 */
using System.Globalization;
using System.Numerics;
using Ovarek.Engine.Ui;

namespace Ovarek.Engine.Tests.Ui;

public class InputFieldTests : UiTest
{
    /// <summary>
    /// Makes a new canvas on each call and places the field near its top centre, well away from the
    /// bottom left corner that a test taps as empty screen.
    /// </summary>
    InputField NewField(CharacterValidation validation = CharacterValidation.None, bool masked = false, string placeholder = "")
    {
        var canvas = NewCanvas();
        var field = UiBuilder.InputField(canvas.Transform, "Field", placeholder, validation, masked);
        field.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(800, 120));
        return field;
    }

    // Only ASCII digits count: other scripts' digits (here the Arabic-Indic three) pass char.IsDigit but not the
    // number parsers the screens use.
    [Theory]
    [InlineData("12a", CharacterValidation.Integer, "12")]
    [InlineData("12a", CharacterValidation.Decimal, "12")]
    [InlineData("1.5.2", CharacterValidation.Integer, "152")]
    [InlineData("1.5.2", CharacterValidation.Decimal, "1.52")]
    [InlineData("-", CharacterValidation.Integer, "-")]
    [InlineData("-", CharacterValidation.Decimal, "-")]
    [InlineData("", CharacterValidation.Integer, "")]
    [InlineData("", CharacterValidation.Decimal, "")]
    [InlineData("\u0663", CharacterValidation.Integer, "")]
    [InlineData("\u0663", CharacterValidation.Decimal, "")]
    [InlineData("-5-3", CharacterValidation.Integer, "-53")]
    [InlineData("a-b 1_C\u0663", CharacterValidation.Alphanumeric, "ab1C")]
    [InlineData("any <b>thing</b> \u0663", CharacterValidation.None, "any <b>thing</b> \u0663")]
    public void Validation_keeps_the_same_characters_whether_typed_or_set(string input, CharacterValidation validation, string expected)
    {
        // The two ways in must agree. For "1.5.2", Decimal keeps the first point and drops the
        // second, giving "1.52", while Integer drops both, giving "152". A minus survives at the
        // start only, so "-5-3" becomes "-53".
        var set = NewField(validation);
        set.Text = input;
        Assert.Equal(expected, set.Text);

        var typed = NewField(validation);
        typed.ActivateInputField();
        Type(input);
        Assert.Equal(expected, typed.Text);
    }

    /// <summary>Each poll reports the keys that went down since the last one and are up again by now, as a tool's
    /// key presses reach the window between two frames.</summary>
    sealed class QuickKeys : IInputSource
    {
        /// <summary>
        /// One entry is used up by each poll; once the queue is empty, a poll reports no presses.
        /// </summary>
        public readonly Queue<Key[]> Frames = new();
        public void Poll(InputState state)
        {
            var pressed = Frames.Count > 0 ? Frames.Dequeue() : [];
            // Goes through all keys, not just the pressed ones, so that a key from an earlier poll
            // is reported as up again.
            foreach (var key in Enum.GetValues<Key>())
            {
                if (pressed.Contains(key)) state.PressKeyNow(key);
                else state.SetKeyNow(key, false);
            }
        }
    }

    [Fact]
    public void A_field_in_a_panel_faded_out_by_its_animator_takes_no_keys_until_it_shows_again()
    {
        var field = NewField();
        // The field's parent is the canvas itself, so the animator fades the field through an
        // ancestor and not through a group of its own.
        var animator = UiBuilder.PanelAnimator(field.Transform.Parent!.SceneObject, "Open", PanelMotion.Fade, 0.2f);
        animator.SetBool("Open", true);
        // Half a second outlasts the 0.2 s fade, so the panel is fully shown before the field is
        // activated.
        Loop.StepSeconds(0.5, Frame);
        field.ActivateInputField();
        Type("ab");

        animator.SetBool("Open", false);
        Loop.StepSeconds(0.5, Frame);
        Type("cd");
        Assert.Equal(("ab", false), (field.Text, field.IsFocused));
        Assert.Null(EventSystem.Current.FocusedInput); // nor does it hold the keys back from the scene

        animator.SetBool("Open", true);
        Loop.StepSeconds(0.5, Frame);
        // The field is not activated a second time: showing the panel again must be enough for the
        // key to arrive, and it lands after the kept "ab".
        Type("e");
        Assert.Equal("abe", field.Text);
    }

    [Fact]
    public void Keys_pressed_and_released_between_two_frames_edit_the_field_and_a_quick_ctrl_a_is_a_chord()
    {
        var field = NewField();
        field.Text = "abc";
        field.ActivateInputField();
        var keys = new QuickKeys();
        Loop.InputSource = keys;
        keys.Frames.Enqueue([Key.Backspace]);
        Loop.Step(Frame);
        Assert.Equal("ab", field.Text);
        // The same key again on the next frame is a second press.
        keys.Frames.Enqueue([Key.Backspace]);
        Loop.Step(Frame);
        Assert.Equal("a", field.Text);
        // The queue is empty now, so this poll reports Backspace as up.
        Loop.Step(Frame);
        Assert.False(Input.GetKey(Key.Backspace));

        field.Text = "select me";
        // Both keys arrive in one poll and are already up again, yet Ctrl has to count as held
        // when A is handled. Then the whole text is selected and a single Backspace empties it;
        // without the chord, that Backspace would take just one character.
        keys.Frames.Enqueue([Key.LeftControl, Key.A]);
        Loop.Step(Frame);
        keys.Frames.Enqueue([Key.Backspace]);
        Loop.Step(Frame);
        Assert.Equal("", field.Text);
        Loop.InputSource = null;
    }

    [Fact]
    public void The_decimal_separator_of_the_current_culture_is_taken_once()
    {
        // The current culture outlives the test on this thread, so it is put back even when an
        // assertion fails.
        var old = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // German uses a comma, but the point is accepted as well. Whichever comes first stays
            // and a later one of either kind is dropped.
            Assert.Equal("1,52", CharacterValidator.Filter(CharacterValidation.Decimal, "1,5.2"));
            Assert.Equal("1.52", CharacterValidator.Filter(CharacterValidation.Decimal, "1.5,2"));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void Switching_the_validation_at_run_time_drops_what_the_new_rule_refuses()
    {
        var field = NewField(CharacterValidation.Decimal);
        field.Text = "12.5";
        var seen = new List<string>();
        // Added after the first text is set, so "12.5" is not among the recorded changes.
        field.OnValueChanged.AddListener(seen.Add);

        // Assigning the rule filters the present text at once and raises the change event. Going
        // back to Decimal does not bring the lost point back, and as the text stays the same it
        // raises nothing.
        field.CharacterValidation = CharacterValidation.Integer;
        Assert.Equal("125", field.Text);
        field.CharacterValidation = CharacterValidation.Decimal;
        field.ActivateInputField();
        Type(".7");
        Assert.Equal("125.7", field.Text);
        Assert.Equal(["125", "125.7"], seen); // one frame's typing is one change
    }

    [Fact]
    public void Editing_keys_and_paste_work_at_the_caret()
    {
        var field = NewField(CharacterValidation.Integer);
        Tap(field);
        Type("12");
        // Moves the caret between 1 and 2, so the 3 goes in the middle.
        Press(Key.Left);
        Type("3");
        Assert.Equal("132", field.Text);
        Press(Key.End);
        Press(Key.Backspace);
        Assert.Equal("13", field.Text);
        // Pasted text passes the same filter as typing: the x is dropped and "45" goes in after
        // "13".
        Clipboard.Text = "4x5";
        Press(Key.V, Key.LeftControl);
        Assert.Equal("1345", field.Text);
        Press(Key.Home);
        Press(Key.Delete);
        Assert.Equal("345", field.Text);
        Press(Key.A, Key.LeftControl);
        // Copying must leave the text and its selection alone, since the cut below relies on both.
        Press(Key.C, Key.LeftControl);
        Assert.Equal("345", Clipboard.Text);
        Press(Key.X, Key.LeftControl);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Typing_reaches_only_the_focused_field_and_leaving_it_ends_the_edit_once()
    {
        var field = NewField();
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);

        Type("lost");
        Assert.Equal("", field.Text);

        Tap(field);
        Type("Bob");
        // Tapping elsewhere takes the focus away and ends the edit with "Bob". The "!" typed
        // afterwards must neither change the text nor end the edit again.
        Tap(new Vector2(20, 20)); // empty screen
        Type("!");

        Assert.Equal("Bob", field.Text);
        Assert.Equal(["Bob"], ends);
    }

    [Fact]
    public void Enter_submits_a_single_line_field_and_gives_up_the_keyboard()
    {
        var field = NewField();
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        Tap(field);
        Type("ok");
        Press(Key.Enter);

        Assert.Equal(["ok"], submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_masked_field_never_shows_copies_or_prints_its_value()
    {
        const string secret = "s3cr3t-Key!";
        var field = NewField(masked: true, placeholder: "Private key");
        field.Text = secret;
        // A known value, so that a copy or cut that got through would show as a change.
        Clipboard.Text = "before";
        Tap(field);
        Type("Z");
        Press(Key.A, Key.LeftControl);
        Press(Key.C, Key.LeftControl);
        Press(Key.X, Key.LeftControl);

        var drawn = string.Concat(UiDrawListBuilder.Build(field.RectTransform.Canvas!).Texts);
        Assert.Equal(secret + "Z", field.Text);
        // Guards the next check, which would pass on an empty string. That check goes character by
        // character, so even one shown letter of the value fails it, and so would the placeholder,
        // which shares letters with it.
        Assert.NotEmpty(drawn);
        Assert.DoesNotContain(drawn, c => (secret + "Z").Contains(c));
        Assert.Equal("before", Clipboard.Text);
        Assert.DoesNotContain(secret, field.ToString());
        Assert.DoesNotContain(Logs.Messages, m => m.Contains(secret));
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_field_is_empty()
    {
        var field = NewField(placeholder: "Amount");
        // Builds the draw list anew on each call and joins all the canvas's texts, so a
        // placeholder drawn together with the value would show up.
        string Drawn() => string.Concat(UiDrawListBuilder.Build(field.RectTransform.Canvas!).Texts);

        Assert.Equal("Amount", Drawn());
        field.Text = "5";
        Assert.Equal("5", Drawn());
        field.Clear();
        Assert.Equal("Amount", Drawn());
    }
}
