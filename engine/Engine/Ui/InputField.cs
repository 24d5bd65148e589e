/*
 * Holds an editable string and keeps a text component and a placeholder in step with it. Assigned
 * values go through SetText, while typed, pasted and deleted text goes through Replace; both apply
 * the validation and the limit, and end in Refresh and OnValueChanged when the value changes.
 * Update turns keys into those edits or into caret moves while the field is focused, then scrolls
 * a single-line text to keep the caret visible. Caret and anchor are shared by the keyboard,
 * pointer and drawing code, and must stay within the text. EmitSelection and EmitCaret draw from a
 * layout and line places handed to them.
 */
using System.Numerics;
using System.Text;

namespace Ovarek.Engine.Ui;

/// <summary>A text entry. It takes the keyboard while it is the selected control: typed characters (checked by
/// its <see cref="CharacterValidation"/>, which may change at run time), Backspace, Delete, the arrows, Home and
/// End, Shift to select, Ctrl+A, Ctrl+C, Ctrl+X and Ctrl+V through the platform clipboard, Enter to submit. A
/// masked input (a key, a password) shows a bullet per character, refuses copy and cut, and its value is in no
/// string it draws or prints.</summary>
public sealed class InputField : Selectable
{
    /// <summary>
    /// The caret is drawn for this long and then hidden for as long, so a full cycle takes 1.06
    /// seconds.
    /// </summary>
    const float BlinkSeconds = 0.53f;
    /// <summary>
    /// A held key acts on the press, again after the delay, and then once per interval.
    /// </summary>
    const float RepeatDelay = 0.45f, RepeatInterval = 0.045f;
    /// <summary>
    /// Only these editing keys repeat through the timer here; characters arrive through the typed
    /// text instead.
    /// </summary>
    static readonly Key[] RepeatKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End];

    string text = "";
    UiText? textComponent;
    Graphic? placeholder;
    CharacterValidation validation;
    bool masked;
    /// <summary>
    /// Both are indexes between characters, from 0 to text.Length. The anchor is the fixed end of a
    /// selection and the caret the moving one; equal values mean nothing is selected.
    /// </summary>
    int caret, anchor;
    /// <summary>
    /// Reset by edits and caret moves, so the caret shows at once instead of staying hidden in the
    /// dark half of a blink.
    /// </summary>
    float blinkStart;
    Key repeatKey;
    float repeatAt;

    public UiEvent<string> OnValueChanged { get; } = new();
    /// <summary>Runs when the input loses the keyboard.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();
    /// <summary>Runs on Enter in a single-line input.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public char MaskCharacter { get; set; } = '\u2022';
    /// <summary>The most characters the input holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool MultiLine { get; set; }
    public bool ReadOnly { get; set; }
    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);
    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>The value. Setting it keeps only what the validation and the limit allow.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void Clear() => Text = "";

    /// <summary>Draws the value (or its bullets); the input turns its rich text off.</summary>
    public UiText? TextComponent
    {
        get => textComponent;
        set
        {
            // Releases the old component only if it still names this field, as another field may
            // have claimed it since.
            if (textComponent is not null && textComponent.ownerField == this) textComponent.ownerField = null;
            textComponent = value;
            if (value is not null)
            {
                value.ownerField = this;
                value.RichText = false;
            }
            Refresh();
        }
    }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set { placeholder = value; Refresh(); }
    }

    public CharacterValidation CharacterValidation
    {
        get => validation;
        set
        {
            validation = value;
            // What the new rule refuses leaves the value at once.
            SetText(text, notify: true);
        }
    }

    /// <summary>Secret content: drawn as bullets, never copied, never printed.</summary>
    public bool Masked
    {
        get => masked;
        set { masked = value; Refresh(); }
    }

    /// <summary>Selected and shown: a field in a panel that faded out takes no keys.</summary>
    public bool IsFocused => IsActiveAndEnabled && EventSystem.Current.SelectedObject == SceneObject && !CanvasGroup.FadedOut(SceneObject);

    public int CaretPosition
    {
        get => caret;
        // Collapses any selection, because caret and anchor get the same clamped index.
        set { caret = anchor = Math.Clamp(value, 0, text.Length); blinkStart = Time.TimeSinceStart; }
    }

    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);
    public bool HasSelection => caret != anchor;

    /// <summary>The characters the text component draws.</summary>
    public string ShownText => masked ? new string(MaskCharacter, text.Length) : text;

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        EventSystem.Current.SelectedObject = SceneObject;
    }

    public void DeactivateInputField()
    {
        // The check keeps a field that has already lost the selection from clearing another
        // control's.
        if (EventSystem.Current.SelectedObject == SceneObject) EventSystem.Current.SelectedObject = null;
    }

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
    }

    /// <summary>
    /// Names only the object, which keeps the value out of logs.
    /// </summary>
    public override string ToString() => $"InputField({SceneObject.Name})";

    public override void Awake()
    {
        base.Awake();
        if (textComponent is not null) textComponent.ownerField = this;
        Refresh();
    }

    /// <summary>
    /// Starts with the caret at the end and nothing selected. Forgetting the repeat key means a key
    /// already held when the field is selected does nothing until it is pressed again.
    /// </summary>
    internal override void OnSelect()
    {
        caret = anchor = text.Length;
        blinkStart = Time.TimeSinceStart;
        repeatKey = Key.None;
    }

    internal override void OnDeselect()
    {
        // Drops the selection and scrolls back to the start of the text. OnEndEdit then runs
        // whether or not the value changed.
        anchor = caret;
        if (textComponent is not null) textComponent.scrollX = 0;
        OnEndEdit.Invoke(text);
    }

    /// <summary>
    /// Takes null as empty. The limit is applied after the filter, so refused characters use up
    /// none of it: with a limit of 3 and a rule that refuses the dash, "1-234" becomes "123".
    /// </summary>
    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (!MultiLine) value = value.Replace("\r", "").Replace("\n", "");
        value = CharacterValidator.Filter(validation, value);
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // A shorter value could leave the indexes past its end, where slicing the text would
        // throw.
        caret = Math.Min(caret, value.Length);
        anchor = Math.Min(anchor, value.Length);
        // An unchanged value raises no event, so a handler that assigns the same text again does
        // not loop.
        if (value == text)
        {
            Refresh();
            return;
        }
        // Stored and shown before the event, so a handler that reads Text sees the new value.
        text = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    void Refresh()
    {
        // ShownText has one character per character of the value even when masked, so caret
        // indexes fit both strings.
        if (textComponent is not null) textComponent.Text = ShownText;
        if (placeholder is not null) placeholder.shownAlpha = text.Length == 0 ? 1f : 0f;
    }

    // ---- pointer ----

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (textComponent is null || !IsInteractable()) return;
        if (!textComponent.RectTransform.ScreenPointToLocal(data.Position, out var local)) return;
        // The event system selects before it sends the press, so the focus has already put the caret at the end.
        if (IsFocused) CaretPosition = IndexAt(local);
    }

    // ---- keyboard ----

    public override void Update()
    {
        if (!IsFocused || !IsInteractable()) return;
        // This field has the keyboard, so it reads the keys that everyone else is now denied.
        var keys = Input.Unfiltered;
        bool ctrl = keys.GetKey(Key.LeftControl) || keys.GetKey(Key.RightControl);
        bool shift = keys.GetKey(Key.LeftShift) || keys.GetKey(Key.RightShift);
        // With Ctrl held the typed text is ignored, so a shortcut cannot also enter its letter.
        if (ctrl)
        {
            if (keys.GetKeyDown(Key.A)) SelectAll();
            if (keys.GetKeyDown(Key.C)) Copy();
            // Copy returns false for a masked field or an empty selection, and then nothing is
            // cut. Inserting an empty string deletes the selection.
            if (keys.GetKeyDown(Key.X) && !ReadOnly && Copy()) Insert("");
            if (keys.GetKeyDown(Key.V) && !ReadOnly) Insert(Platform.Clipboard.Text ?? "");
        }
        else if (!ReadOnly && keys.TypedText.Length > 0)
        {
            // Control characters are dropped here because Backspace, Enter and the like are
            // handled as keys below.
            var sb = new StringBuilder();
            foreach (char c in keys.TypedText)
                if (!char.IsControl(c)) sb.Append(c);
            if (sb.Length > 0) Insert(sb.ToString());
        }

        foreach (var k in RepeatKeys)
        {
            bool fire = false;
            if (keys.GetKeyDown(k))
            {
                // The newest press takes over the repeat, so of two held keys only the last one
                // pressed goes on acting. Pressed at 10 s, a key acts then, from 10.45 s, and
                // about every 0.045 s after.
                repeatKey = k;
                repeatAt = Time.TimeSinceStart + RepeatDelay;
                fire = true;
            }
            else if (repeatKey == k && keys.GetKey(k) && Time.TimeSinceStart >= repeatAt)
            {
                // Counted from now and not from the missed time, so a slow frame gives one step
                // and no burst of catching up.
                repeatAt = Time.TimeSinceStart + RepeatInterval;
                fire = true;
            }
            if (fire) EditKey(k, shift, ctrl);
        }
        if (repeatKey != Key.None && !keys.GetKey(repeatKey)) repeatKey = Key.None;

        if (keys.GetKeyDown(Key.Enter))
        {
            // A read-only field takes the submit branch even when it is multi-line, since it
            // cannot accept the line break.
            if (MultiLine && !ReadOnly)
            {
                Insert("\n");
            }
            else
            {
                // Handlers of OnSubmit run while the field is still selected; only afterwards does
                // it give up the keyboard.
                OnSubmit.Invoke(text);
                DeactivateInputField();
                return;
            }
        }
        if (keys.GetKeyDown(Key.Escape)) DeactivateInputField();
        KeepCaretInView();
    }

    void EditKey(Key k, bool shift, bool ctrl)
    {
        blinkStart = Time.TimeSinceStart;
        switch (k)
        {
            case Key.Backspace when !ReadOnly:
                if (HasSelection)
                {
                    Insert("");
                }
                else if (caret > 0)
                {
                    // Ctrl widens the deletion to the start of the word: in "ab cd" with the caret
                    // at 5, WordStart gives 3 and "ab " remains.
                    int from = ctrl ? WordStart(caret) : caret - 1;
                    Replace(from, caret, "");
                }
                break;
            case Key.Delete when !ReadOnly:
                if (HasSelection) Insert("");
                else if (caret < text.Length) Replace(caret, caret + 1, "");
                break;
            case Key.Left:
                // Without Shift, an arrow first collapses a selection to its edge instead of
                // moving on: with 2 to 5 selected, Left goes to 2 and Right to 5. Stepping past
                // either end is left to the clamp in MoveCaret.
                MoveCaret(HasSelection && !shift ? SelectionStart : ctrl ? WordStart(caret) : caret - 1, shift);
                break;
            case Key.Right:
                MoveCaret(HasSelection && !shift ? SelectionEnd : ctrl ? WordEnd(caret) : caret + 1, shift);
                break;
            case Key.Home:
                MoveCaret(0, shift);
                break;
            case Key.End:
                MoveCaret(text.Length, shift);
                break;
        }
    }

    /// <summary>
    /// Extending leaves the anchor where it is, so the selection grows or shrinks from there;
    /// otherwise the anchor follows the caret.
    /// </summary>
    void MoveCaret(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, text.Length);
        if (!extend) anchor = caret;
    }

    // Word jumps treat a masked value as one word, so they tell nothing about its content.
    int WordStart(int from)
    {
        if (masked) return 0;
        // Skips the spaces before the index, then the word before them: from 4 in "ab  cd" it
        // passes both spaces to 2 and ends at 0.
        int i = from;
        while (i > 0 && text[i - 1] == ' ') i--;
        while (i > 0 && text[i - 1] != ' ') i--;
        return i;
    }

    int WordEnd(int from)
    {
        if (masked) return text.Length;
        // The mirror of WordStart, spaces first and then the word: from 2 in "ab  cd" it goes to 4
        // and ends at 6.
        int i = from;
        while (i < text.Length && text[i] == ' ') i++;
        while (i < text.Length && text[i] != ' ') i++;
        return i;
    }

    /// <summary>Puts the selected text on the clipboard; a masked input refuses.</summary>
    bool Copy()
    {
        if (masked || !HasSelection) return false;
        Platform.Clipboard.Text = text[SelectionStart..SelectionEnd];
        return true;
    }

    /// <summary>Replaces the selection with the characters the validation and the limit let through.</summary>
    void Insert(string s)
    {
        // Pasted text may hold line breaks. A single-line field loses them all; a multi-line one
        // keeps only "\n", so "\r\n" becomes one character.
        if (!MultiLine) s = s.Replace("\r", "").Replace("\n", "");
        else s = s.Replace("\r", "");
        Replace(SelectionStart, SelectionEnd, s);
    }

    /// <summary>
    /// Needs 0 &lt;= from &lt;= to &lt;= text.Length, or Remove throws. Every keyboard edit ends
    /// here, with deletions passing an empty string.
    /// </summary>
    void Replace(int from, int to, string s)
    {
        var kept = text.Remove(from, to - from);
        var sb = new StringBuilder(kept);
        int pos = from;
        foreach (char c in s)
        {
            // The limit counts the text outside the replaced range plus what has been accepted so
            // far. With a limit of 5, replacing "ell" in "hello" by "12345" gives "h123o".
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            // Each character is checked against the text as built so far, so a rule can depend on
            // those just accepted. The returned character is the one inserted, and '\0' skips it.
            char ok = CharacterValidator.Validate(validation, sb.ToString(), pos, c);
            if (ok == '\0') continue;
            sb.Insert(pos++, ok);
        }
        var next = sb.ToString();
        // Moves the caret behind the accepted characters even when the text comes out the same.
        caret = anchor = pos;
        blinkStart = Time.TimeSinceStart;
        if (next == text) return;
        text = next;
        Refresh();
        OnValueChanged.Invoke(text);
    }

    // ---- caret and selection, drawn through the text component ----

    /// <summary>The line and x (in the text's frame, before scrolling) of a character index.</summary>
    (int line, float x) CaretPlace(TextLayoutResult layout, int index, Span<Vector2> places)
    {
        // Without lines there is no character to measure from, so the caret goes where the
        // alignment would put the text: the left edge, middle or right edge. Line -1 tells callers
        // to work out the height themselves.
        if (layout.Lines.Count == 0 || textComponent is null)
        {
            var r = textComponent?.RectTransform.rect ?? default;
            var (ax, _) = LayoutGroup.AlignmentFactors(textComponent?.Alignment ?? TextAnchor.UpperLeft);
            return (-1, r.X + r.Width * ax);
        }
        int li = 0;
        // Takes the last line starting at or before the index. With lines starting at 0 and 6,
        // index 6 belongs to the second line, not to the end of the first.
        for (int i = 0; i < layout.Lines.Count; i++)
            if (layout.Lines[i].Start <= index) li = i;
        var line = layout.Lines[li];
        // Keeps an index that falls between two lines, such as on a line break, at the end of its
        // line.
        int n = Math.Clamp(index - line.Start, 0, line.Length);
        var shown = line.Text;
        float w = n == 0 ? 0 : TextMeasurer.Current.MeasureWidth(shown[..Math.Min(n, shown.Length)], textComponent.ShownFontSize, textComponent.Bold);
        return (li, places[li].X + w);
    }

    int IndexAt(Vector2 local)
    {
        if (textComponent is null) return text.Length;
        var layout = textComponent.GetLayout();
        if (layout.Lines.Count == 0) return 0;
        Span<Vector2> places = new Vector2[layout.Lines.Count];
        textComponent.LinePlaces(textComponent.RectTransform.rect, layout, places);
        // A point below the text falls to the last line. The loop runs from the top and stops at
        // the first line whose lower edge is not above the point, so a point over the text gets
        // the first line.
        int li = layout.Lines.Count - 1;
        for (int i = 0; i < layout.Lines.Count; i++)
            if (local.Y >= places[i].Y - layout.Lines[i].Height) { li = i; break; }
        var line = layout.Lines[li];
        var shown = line.Text;
        int best = 0;
        float bestDist = float.MaxValue;
        // Tries each gap between characters, both ends included, and keeps the nearest; a tie
        // keeps the earlier. With gaps at 0, 10 and 20, a click at 14 gives 1 and at 16 gives 2.
        for (int n = 0; n <= shown.Length; n++)
        {
            float x = places[li].X + (n == 0 ? 0 : TextMeasurer.Current.MeasureWidth(shown[..n], textComponent.ShownFontSize, textComponent.Bold));
            float d = MathF.Abs(x - local.X);
            if (d < bestDist) { bestDist = d; best = n; }
        }
        return Math.Clamp(line.Start + best, 0, text.Length);
    }

    void KeepCaretInView()
    {
        if (textComponent is null || MultiLine) return;
        var layout = textComponent.GetLayout();
        var r = textComponent.RectTransform.rect;
        float old = textComponent.scrollX;
        // Cleared before the places are read, so the caret's x is that of unscrolled text; the
        // previous offset is kept in old.
        textComponent.scrollX = 0;
        Span<Vector2> places = new Vector2[Math.Max(1, layout.Lines.Count)];
        if (layout.Lines.Count > 0) textComponent.LinePlaces(r, layout, places);
        var (_, x) = CaretPlace(layout, caret, places);
        float scroll = old;
        // Scrolls only as far as needed. In a view from 0 to 100, a caret at 130 moves the offset
        // from 0 to 34, leaving 4 units on the right; going back to 20 lowers it to 20.
        if (x - scroll > r.XMax - 4) scroll = x - (r.XMax - 4);
        if (x - scroll < r.XMin) scroll = x - r.XMin;
        // Text that fits needs no offset, which also undoes old scrolling after a deletion.
        if (layout.Width <= r.Width) scroll = 0;
        textComponent.scrollX = MathF.Max(0, scroll);
    }

    internal void EmitSelection(UiDrawList list, Matrix3x2 toCanvas, TextLayoutResult layout, Span<Vector2> places, float groupAlpha)
    {
        if (!IsFocused || !HasSelection || textComponent is null || layout.Lines.Count == 0) return;
        var (l0, x0) = CaretPlace(layout, SelectionStart, places);
        var (l1, x1) = CaretPlace(layout, SelectionEnd, places);
        var color = SelectionColor with { A = SelectionColor.A * groupAlpha };
        // One rectangle per line: the first starts at the selection's start, the last stops at its
        // end, and lines between are covered in full.
        for (int li = Math.Max(0, l0); li <= l1; li++)
        {
            var line = layout.Lines[li];
            float from = li == l0 ? x0 : places[li].X;
            float to = li == l1 ? x1 : places[li].X + line.Width;
            // Skips empty pieces, as when the selection ends right at the start of a line.
            if (to <= from) continue;
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Transform = toCanvas, Color = color, Rect = new Rect(from, places[li].Y - line.Height, to - from, line.Height) });
        }
    }

    internal void EmitCaret(UiDrawList list, Matrix3x2 toCanvas, TextLayoutResult layout, Span<Vector2> places, float groupAlpha)
    {
        if (!IsFocused || ReadOnly || textComponent is null) return;
        // The remainder is the time within the current cycle: 0.3 s after the reset the caret
        // shows, at 0.6 s it is hidden, at 1.1 s it shows again.
        if ((Time.TimeSinceStart - blinkStart) % (2 * BlinkSeconds) >= BlinkSeconds) return;
        var (li, x) = CaretPlace(layout, caret, places);
        float size = textComponent.ShownFontSize;
        float height = li >= 0 ? layout.Lines[li].Height : size * TextLayout.LineHeightFactor;
        float top;
        if (li >= 0)
        {
            top = places[li].Y;
        }
        else
        {
            var r = textComponent.RectTransform.rect;
            var (_, ay) = LayoutGroup.AlignmentFactors(textComponent.Alignment);
            // Places the single empty line by alignment: a factor of 1 puts its top at the top
            // edge, 0 rests it on the bottom edge and 0.5 centres it.
            top = r.YMax - (r.Height - height) * (1 - ay);
        }
        // Grows with the font but never falls below 2 units; at size 40 it is 2.8.
        float w = MathF.Max(2f, size * 0.07f);
        // The bar is centred on x and shortened by a tenth of the font size at each end.
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Rect,
            Transform = toCanvas,
            Color = CaretColor with { A = CaretColor.A * groupAlpha },
            Rect = new Rect(x - w * 0.5f, top - height + size * 0.1f, w, height - size * 0.2f),
        });
    }
}
