/*
 * Checks toggles, toggle groups, input fields and copied widgets through the events and values
 * they give out. MakeToggle and MakeField attach listeners that write to a log list; a test then
 * drives the widget by taps, keys or its properties and compares the log in order, clearing it
 * between phases. Tap points depend on the positions used when the widgets were built. The copying
 * test uses Counter as a listener target whose hits show which object was called.
 */
using System.Numerics;
using static Engine.Testing.TestScene;

namespace Engine.Tests.UI;

public class ToggleAndInputTests
{
    private static Toggle MakeToggle(Transform parent, string name, float x, List<string> log, ToggleGroup? group = null, bool on = false)
    {
        var img = Image(name, parent, x, 0, 100, 100);
        var t = img.Object.AddComponent<Toggle>();
        // The start state is set silently, before the group and the listener are attached, so it
        // leaves no entry in the log.
        t.SetIsOnWithoutNotify(on);
        t.Group = group;
        t.OnValueChanged.AddListener(v => log.Add(name + "=" + v));
        return t;
    }

    [Fact]
    public void Turning_a_toggle_of_a_group_on_sends_the_others_false_first_then_its_true()
    {
        using var host = Host();
        var log = new List<string>();
        var canvas = Canvas();
        var group = canvas.Object.AddComponent<ToggleGroup>();
        var a = MakeToggle(canvas.Transform, "A", 0, log, group, on: true);
        var b = MakeToggle(canvas.Transform, "B", 200, log, group);
        var c = MakeToggle(canvas.Transform, "C", 400, log, group);

        // B covers x from 200 to 300. A has to report false first, so listeners hear the old
        // choice end before the new one starts.
        host.Tap(new Vector2(250, 50));
        Assert.Equal(new[] { "A=False", "B=True" }, log);
        Assert.Equal(new[] { false, true, false }, new[] { a.IsOn, b.IsOn, c.IsOn });

        log.Clear();
        c.IsOn = true;
        Assert.Equal(new[] { "B=False", "C=True" }, log);

        // The group's only toggle on stays on: tapping it again changes nothing and raises nothing.
        log.Clear();
        host.Tap(new Vector2(450, 50));
        // The refusal holds for code as well as for taps: while AllowSwitchOff is not set, the
        // setter leaves the value true.
        c.IsOn = false;
        Assert.True(c.IsOn);
        Assert.Empty(log);

        group.AllowSwitchOff = true;
        host.Tap(new Vector2(450, 50));
        Assert.Equal(new[] { "C=False" }, log);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_toggle_raises_its_event_only_for_a_real_change_and_never_for_a_silent_set()
    {
        using var host = Host();
        var log = new List<string>();
        var canvas = Canvas();
        var t = MakeToggle(canvas.Transform, "T", 0, log);
        var check = Image("Check", t.Transform, 10, 10, 80, 80);
        t.Graphic = check;

        // The toggle starts off, so this repeats the value it has. The silent call then turns it
        // on, which makes the next assignment a repeat as well.
        t.IsOn = false;
        t.SetIsOnWithoutNotify(true);
        t.IsOn = true;
        Assert.Empty(log);
        // A silent set skips the event but must still bring up the check mark.
        Assert.Equal(1f, check.shownAlpha);

        // The tap lands on the check mark, which covers 10 to 90 of the toggle, and still reaches
        // the toggle that is its parent.
        host.Tap(new Vector2(50, 50));
        Assert.Equal(new[] { "T=False" }, log);
        Assert.Equal(0f, check.shownAlpha);

        t.Interactable = false;
        host.Tap(new Vector2(50, 50));
        Assert.Equal(new[] { "T=False" }, log);
    }

    private static (InputField field, Text text, List<string> log) MakeField(Transform parent, ContentType type, int limit = 0)
    {
        var log = new List<string>();
        var img = Image("Field", parent, 100, 100, 300, 40);
        var f = img.Object.AddComponent<InputField>();
        var text = Fill("Text", img.Transform).With<Text>();
        text.Font = TestFont;
        // With rich text off, typed angle brackets show as characters and are not read as markup.
        text.RichText = false;
        f.TextComponent = text;
        f.ContentType = type;
        // A limit of 0 means no limit: fields made with the default keep longer text whole.
        f.CharacterLimit = limit;
        f.OnValueChanged.AddListener(v => log.Add("changed " + v));
        f.OnEndEdit.AddListener(v => log.Add("end " + v));
        return (f, text, log);
    }

    [Fact]
    public void A_pin_field_takes_digits_only_shows_stars_stops_at_its_limit_and_ends_on_enter()
    {
        using var host = Host();
        var canvas = Canvas();
        var (field, text, log) = MakeField(canvas.Transform, ContentType.Pin, limit: 4);

        // Nothing is focused yet, so these digits must be lost, not held back until the field is
        // tapped.
        host.Input.Type("12");
        host.Step();
        Assert.Equal("", field.Text);

        host.Tap(new Vector2(200, 120));
        Assert.True(field.IsFocused);
        Assert.Same(field.Object, EventSystem.Current!.Selected);
        // The letter, the dash and the space are dropped, leaving 58399, and the limit of 4 then
        // cuts the last 9.
        host.Input.Type("5a8-3 99");
        host.Step();
        Assert.Equal("5839", field.Text);
        // The stars are for display alone; the field's Text keeps the real digits.
        Assert.Equal("****", text.Value);

        host.Input.Key(KeyCode.Backspace);
        host.StepFrames(2);
        Assert.Equal("583", field.Text);

        host.Input.Key(KeyCode.Return);
        host.StepFrames(2);
        Assert.False(field.IsFocused);
        // Each accepted character raises its own change, although they were typed together before
        // one step. Rejected ones raise none.
        Assert.Equal(new[] { "changed 5", "changed 58", "changed 583", "changed 5839", "changed 583", "end 583" }, log);
        host.Input.Type("1");
        host.Step();
        Assert.Equal("583", field.Text);
    }

    [Fact]
    public void Losing_the_focus_ends_the_edit_once_and_a_read_only_field_is_selectable_but_keeps_its_text()
    {
        using var host = Host();
        var canvas = Canvas();
        var (field, _, log) = MakeField(canvas.Transform, ContentType.Standard);
        field.Text = "ab";
        // Setting the text in code is not part of the edit under test, so whatever it logged is
        // dropped.
        log.Clear();
        host.Tap(new Vector2(200, 120));
        // The tap leaves the caret after the "b"; one move left puts it between the letters, where
        // the "X" goes in.
        host.Input.Key(KeyCode.LeftArrow);
        host.StepFrames(2);
        host.Input.Type("X");
        host.Step();
        Assert.Equal("aXb", field.Text);
        // The field covers 100 to 400 by 100 to 140, so this tap falls outside it and takes the
        // focus away.
        host.Tap(new Vector2(700, 500));
        Assert.Equal(new[] { "changed aXb", "end aXb" }, log);

        log.Clear();
        field.ReadOnly = true;
        host.Tap(new Vector2(200, 120));
        Assert.Same(field.Object, EventSystem.Current!.Selected);
        host.Input.Type("zz");
        host.Input.Key(KeyCode.Backspace);
        host.StepFrames(2);
        Assert.Equal("aXb", field.Text);
    }

    /// <summary>
    /// An integer keeps a minus only in first place, so "4-2" becomes "42". Standard text loses
    /// control characters such as tab and bell, while a password keeps its space.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Integer, "-12-3a4", "-1234")]
    [InlineData(ContentType.Integer, "4-2", "42")]
    [InlineData(ContentType.Standard, "a\tb\u0007c", "abc")]
    [InlineData(ContentType.Password, "pw d", "pw d")]
    public void Text_set_in_code_is_filtered_by_the_content_type(ContentType type, string set, string expected)
    {
        using var host = Host();
        var canvas = Canvas();
        var (field, text, _) = MakeField(canvas.Transform, type);
        field.Text = set;
        Assert.Equal(expected, field.Text);
        Assert.Equal(type == ContentType.Password ? new string('*', expected.Length) : expected, text.Value);
    }
}

/// <summary>
/// Counts calls per instance, so a listener bound to the template can be told from one bound to its
/// copy.
/// </summary>
public class Counter : Behaviour
{
    public int Hits;
    public void Hit() => Hits++;
}

public class UiCloneTests
{
    [Fact]
    public void A_copied_widget_keeps_its_sprite_text_settings_and_listeners_bound_to_the_copy()
    {
        using var host = Host();
        var canvas = Canvas();
        var template = At("Template", canvas.Transform, 10, 10, 120, 40);
        template.Object.SetActive(false);
        var img = template.With<Image>();
        img.Sprite = Sprite.Create("btn", new SpriteTexture("Art/btn.png", SpriteImageKind.Png, 10, 10, () => null));
        img.Type = ImageType.Sliced;
        var button = template.With<Button>();
        var counter = template.With<Counter>();
        // The target is a component on the template itself, so copying has to point the listener
        // at the matching component of the copy.
        button.OnClick.AddListener(counter.Hit);
        var label = Fill("Label", template.Transform).With<Text>();
        label.Value = "Go";
        label.SetBestFit(8, 30);
        label.Alignment = TextAnchor.LowerRight;

        var copy = SceneObject.Instantiate(template.Object, canvas.Transform);
        copy.SetActive(true);
        copy.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(200, 10);
        // The sprite is shared with the template, not duplicated.
        Assert.Same(img.Sprite, copy.GetComponent<Image>()!.Sprite);
        Assert.Equal(ImageType.Sliced, copy.GetComponent<Image>()!.Type);
        var copyLabel = copy.GetComponentInChildren<Text>()!;
        Assert.Equal(("Go", true, 8, 30, TextAnchor.LowerRight), (copyLabel.Value, copyLabel.BestFit, copyLabel.BestFitMinSize, copyLabel.BestFitMaxSize, copyLabel.Alignment));

        // The copy covers 200 to 320 by 10 to 50, clear of the template's place at 10 to 130. Had
        // the listener kept its old target, the template's counter would have risen instead.
        host.Tap(new Vector2(250, 30));
        Assert.Equal(1, copy.GetComponent<Counter>()!.Hits);
        Assert.Equal(0, counter.Hits);
    }
}
