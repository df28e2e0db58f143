/*
 * Drives an InputField through simulated clicks, keys and typing, and checks its text, caret,
 * placeholder and events. Field builds the control and runs one frame, after which a test clicks
 * to give it focus, because keys are ignored without it. Type and Key play input through the base
 * class, while Input.Type and Input.TapKey only queue it until the next Host.Step. That difference
 * lets the later tests put several edits into one frame and check their order.
 */
using System.Numerics;
using Tallyvale.Engine.UI;

namespace Tallyvale.Engine.Tests.UI;

public class InputFieldTests : UITest
{
    /// <summary>
    /// Builds a background image that carries the field, with the text and placeholder as children.
    /// Neither child is a raycast target, so a press lands on the background itself. A limit of 0
    /// means no limit.
    /// </summary>
    private InputField Field(ContentType type = ContentType.Standard, int limit = 0)
    {
        var bg = ImageAt(Root, Vector2.Zero, new Vector2(760, 120), "Input");
        var field = bg.SceneObject.AddComponent<InputField>();
        var text = SceneObject.CreateUI("Text", bg.Transform).AddComponent<Text>();
        text.RectTransform.Stretch();
        // Typed characters are to be shown as they are, not read as formatting tags.
        text.SupportRichText = false;
        text.Alignment = TextAnchor.MiddleLeft;
        text.FontSize = 44;
        text.RaycastTarget = false;
        var ph = SceneObject.CreateUI("Placeholder", bg.Transform).AddComponent<Text>();
        ph.RectTransform.Stretch();
        ph.Value = "e-posta";
        ph.RaycastTarget = false;
        field.TextComponent = text;
        field.Placeholder = ph;
        field.ContentType = type;
        field.CharacterLimit = limit;
        Host.Step();
        return field;
    }

    [Fact]
    public void ClickFocusesAndKeysEdit()
    {
        var f = Field();
        var changes = new List<string>();
        f.OnValueChanged.AddListener(changes.Add);
        Assert.False(f.IsFocused);
        Type("ignored");
        Assert.Equal("", f.Text);

        Click(Screen(Vector2.Zero));
        Assert.True(f.IsFocused);
        Type("abcd"); // one frame of typing is one change
        Assert.Equal("abcd", f.Text);
        Assert.False(f.Placeholder!.Enabled);
        Assert.Equal("abcd", f.TextComponent!.Value);
        // The caret goes from 4 to 2, so Backspace takes the b before it and leaves it at 1.
        // Delete then takes the c after it.
        Key(Engine.Key.Left);
        Key(Engine.Key.Left);
        Key(Engine.Key.Backspace);
        Assert.Equal("acd", f.Text);
        Key(Engine.Key.Delete);
        Assert.Equal("ad", f.Text);
        Key(Engine.Key.Home);
        Type("X");
        Key(Engine.Key.End);
        Type("Y");
        Assert.Equal("XadY", f.Text);
        Assert.Equal(4, f.CaretPosition);

        // The line break in the clipboard must be dropped, giving "paste" in this single-line
        // field.
        Context.Device.Clipboard = "pa\nste";
        Input.SetKey(Engine.Key.LeftControl, true);
        Key(Engine.Key.V);
        Input.SetKey(Engine.Key.LeftControl, false);
        Assert.Equal("XadYpaste", f.Text);
        // Caret moves raise no change, and the whole paste counts as one.
        Assert.Equal(new[] { "abcd", "acd", "ad", "Xad", "XadY", "XadYpaste" }, changes);

        string? submitted = null;
        f.OnSubmit.AddListener(s => submitted = s);
        Key(Engine.Key.Enter);
        Assert.Equal("XadYpaste", submitted);
        Assert.False(f.IsFocused);
    }

    [Fact]
    public void HeldBackspaceRepeats()
    {
        var f = Field();
        f.Text = "0123456789";
        // The field ends at 380, so 370 is to the right of this short text and the caret goes to
        // its end.
        Click(Screen(new Vector2(370, 0)));
        Assert.Equal(10, f.CaretPosition);
        Input.SetKey(Engine.Key.Backspace, true);
        // The press deletes one character and repeats follow at 0.45, 0.49, 0.53, 0.57 and 0.61 s,
        // which leaves 4 of 10. The range below allows one either way for where frames fall.
        Host.StepSeconds(0.45f + 0.04f * 4 + 0.001f);
        Input.SetKey(Engine.Key.Backspace, false);
        Host.Step();
        Assert.InRange(f.Text.Length, 3, 5);
    }

    [Fact]
    public void CaretShowsWhileFocusedAndBlinks()
    {
        var f = Field();
        f.Text = "abc";
        Click(Screen(Vector2.Zero));
        var caret = f.TextComponent!.Transform.Find("Caret")!.SceneObject.GetComponent<Image>()!;
        Assert.True(caret.Enabled);
        var stop = f.TextComponent.CaretStop(3);
        Assert.Equal(stop.X, caret.RectTransform.LocalPosition.X, 2);
        // 0.7 s after the click must fall in the hidden part of the blink.
        Host.StepSeconds(0.7f);
        Assert.False(caret.Enabled);
        Click(Screen(new Vector2(0, 500)));
        Assert.False(f.IsFocused);
        // Without focus the caret must stay off and not go on blinking.
        Host.StepSeconds(1f);
        Assert.False(caret.Enabled);
    }

    [Fact]
    public void PressingPutsTheCaretNearestThePointer()
    {
        var f = Field();
        f.Text = "abcdef";
        Host.Step();
        var stop = f.TextComponent!.CaretStop(2);
        // The text is stretched over the centred field, so its stop can serve as an offset from
        // the canvas centre. One unit further right is still nearest to stop 2.
        Click(Screen(new Vector2(stop.X + 1, 0)));
        Assert.Equal(2, f.CaretPosition);
    }

    /// <summary>
    /// Characters are judged one by one against what is already accepted. "-12a3-45678" loses the
    /// letter and the second minus, then stops at six characters, the minus included: "-12345". The
    /// email row drops the repeated dot, the second @ and the ö.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "Şeker 1!", "Şeker 1!")]
    [InlineData(ContentType.IntegerNumber, 6, "-12a3-45678", "-12345")]
    [InlineData(ContentType.IntegerNumber, 6, "12-3", "123")]
    [InlineData(ContentType.Alphanumeric, 0, "ab_c1 şÜ9", "abc19")]
    [InlineData(ContentType.EmailAddress, 254, "Ali..Veli@@ör.nek.com", "Ali.Veli@r.nek.com")]
    [InlineData(ContentType.EmailAddress, 0, "a+b_c@x.y", "a+b_c@x.y")]
    [InlineData(ContentType.DecimalNumber, 0, "-1.2.3", "-1.23")]
    [InlineData(ContentType.Password, 4, "gizli", "gizl")]
    public void ContentTypesAndLimitsFilterTyping(ContentType type, int limit, string typed, string expected)
    {
        var f = Field(type, limit);
        Click(Screen(Vector2.Zero));
        Type(typed);
        Assert.Equal(expected, f.Text);
        if (type == ContentType.Password) Assert.Equal(new string('*', expected.Length), f.TextComponent!.Value);
        // Setting the text goes through the same rules.
        f.Text = typed;
        Assert.Equal(expected, f.Text);
    }

    /// <summary>
    /// A refused character changes neither text nor caret, and a full field pushes nothing out:
    /// "abcd" with limit 5 takes X at the start and refuses Y and Z. Nothing may go in front of a
    /// leading minus. In an email a dot is refused on either side of another dot, and an @ can be
    /// typed again once the first is deleted.
    /// </summary>
    [Theory]
    // start text, content type, limit, edits (← → Home ⇤ End ⇥ Backspace ⌫ Delete ⌦, anything else is typed) -> text, caret
    [InlineData("abc", ContentType.Standard, 0, "→→", "abc", 3)]
    [InlineData("abc", ContentType.Standard, 0, "⇤←⌫", "abc", 0)]
    [InlineData("abc", ContentType.Standard, 0, "⌦", "abc", 3)]
    [InlineData("abc", ContentType.Standard, 0, "⇤⌦→x", "bxc", 2)]
    [InlineData("abc", ContentType.Standard, 0, "←⌫⌫⌫", "c", 0)]
    [InlineData("abcd", ContentType.Standard, 5, "⇤XYZ", "Xabcd", 1)]
    [InlineData("abcd", ContentType.Standard, 5, "⌫XYZ", "abcXY", 5)]
    [InlineData("123", ContentType.IntegerNumber, 0, "⇤-", "-123", 1)]
    [InlineData("-123", ContentType.IntegerNumber, 0, "⇤5-", "-123", 0)]
    [InlineData("123", ContentType.IntegerNumber, 0, "←-", "123", 2)]
    [InlineData("1.5", ContentType.DecimalNumber, 0, ".", "1.5", 3)]
    [InlineData("ab.cd", ContentType.EmailAddress, 0, "⇤→→.→.", "ab.cd", 3)]
    [InlineData("ab.cd", ContentType.EmailAddress, 0, "⇤→.", "a.b.cd", 2)]
    [InlineData("a@b", ContentType.EmailAddress, 0, "⇤@", "a@b", 0)]
    [InlineData("a@b", ContentType.EmailAddress, 0, "⇤→→⌫@", "a@b", 2)]
    [InlineData("gizli", ContentType.Password, 0, "⌫⇤⌦", "izl", 0)]
    public void EditingKeysRespectTheEndsTheRulesAndTheLimit(string start, ContentType type, int limit, string edits, string expected, int caret)
    {
        var f = Field(type, limit);
        f.Text = start;
        // Clicking to the right of the text puts the caret at its end, where each row's edits
        // start.
        Click(Screen(new Vector2(370, 0)));
        Assert.Equal(start.Length, f.CaretPosition);
        foreach (char e in edits)
        {
            switch (e)
            {
                case '←': Key(Engine.Key.Left); break;
                case '→': Key(Engine.Key.Right); break;
                case '⇤': Key(Engine.Key.Home); break;
                case '⇥': Key(Engine.Key.End); break;
                case '⌫': Key(Engine.Key.Backspace); break;
                case '⌦': Key(Engine.Key.Delete); break;
                default: Type(e.ToString()); break;
            }
        }
        Assert.Equal(expected, f.Text);
        Assert.Equal(caret, f.CaretPosition);
        Assert.Equal(type == ContentType.Password ? new string('*', expected.Length) : expected, f.TextComponent!.Value);
    }

    [Fact]
    public void SetTextReportsChangeAndEmptyShowsPlaceholder()
    {
        var f = Field(ContentType.IntegerNumber, 6);
        var seen = new List<string>();
        f.OnValueChanged.AddListener(seen.Add);
        f.Text = "123456";
        // Setting the same text again reports nothing, so three assignments give two events.
        f.Text = "123456";
        f.Text = "";
        Assert.Equal(new[] { "123456", "" }, seen);
        Assert.True(f.Placeholder!.Enabled);
    }

    /// <summary>
    /// In "abc" two Lefts put the caret at 1, X goes in, Backspace removes it and Y takes its
    /// place: "aYbc". In the last row the limit is 6: "12345" drops to "1234" and then has room for
    /// 5 and 6.
    /// </summary>
    [Theory]
    // start text, edits typed within one frame (⌫ a Backspace tap, ← a Left tap), expected text
    [InlineData("", "ab⌫c", "ac")]
    [InlineData("0123456789", "⌫⌫⌫⌫⌫⌫⌫", "012")]
    [InlineData("abc", "←←X⌫Y", "aYbc")]
    [InlineData("12", "345⌫56", "123456")]
    public void Edits_between_two_frames_apply_in_order(string start, string edits, string expected)
    {
        // Gives a limit of 6, or 12 for the ten-digit start, which a limit of 6 would cut short.
        var f = Field(limit: 6 * (start.Length > 6 ? 2 : 1));
        f.Text = start;
        Click(Screen(new Vector2(370, 0)));
        // The listener is added after the start text is set, so only the frame's edits are
        // recorded.
        var changes = new List<string>();
        f.OnValueChanged.AddListener(changes.Add);
        foreach (char e in edits)
        {
            // Taps and typed characters must keep their common order. If keys were handled apart
            // from text, "ab⌫c" would not give "ac".
            if (e == '⌫') Input.TapKey(Engine.Key.Backspace);
            else if (e == '←') Input.TapKey(Engine.Key.Left);
            else Input.Type(e);
        }
        Host.Step();
        Assert.Equal(expected, f.Text);
        // The frame's edits are one change.
        Assert.Equal(new[] { expected }, changes);
    }

    [Fact]
    public void Enter_after_typing_in_the_same_frame_submits_the_typed_text()
    {
        var f = Field(ContentType.IntegerNumber, 6);
        Click(Screen(Vector2.Zero));
        string? submitted = null;
        f.OnSubmit.AddListener(s => submitted = s);
        Input.Type("4321");
        Input.TapKey(Engine.Key.Enter);
        // Enter ends the editing, so the 9 that follows it in the same frame must be dropped.
        Input.Type("9");
        Host.Step();
        Assert.Equal("4321", submitted);
        Assert.Equal("4321", f.Text);
        Assert.False(f.IsFocused);
    }

    [Fact]
    public void Held_backspace_repeats_at_its_own_pace_at_ten_frames_a_second()
    {
        var f = Field();
        f.Text = "abcdefghijklmnopqrstuvwxyz";
        Click(Screen(new Vector2(370, 0)));
        Host.FrameTime = 0.1f;
        Input.SetKey(Engine.Key.Backspace, true);
        Host.Step();
        // The press itself deletes one character at once, taking 26 to 25.
        Assert.Equal(25, f.Text.Length);
        // 0.45 s to the first repeat, then one every 0.04 s: 0.8 s more held repeats 9 times, however slow the frames.
        Host.Step(8);
        // Repeats fall at 0.45 s and then every 0.04 s up to 0.77 s, which makes 9, and 25 - 9 =
        // 16. At 0.1 s a frame, several of them have to be made up within one step.
        Assert.Equal(16, f.Text.Length);
        Input.SetKey(Engine.Key.Backspace, false);
        Host.Step();
        // Measured after the frame that sees the release, so any later loss would mean the key is
        // still repeating.
        int left = f.Text.Length;
        Host.Step();
        Assert.Equal(left, f.Text.Length);
    }
}
