/*
 * Exercises Slider and InputField by queueing pointer, text and key input on a UiFixture and
 * reading the controls after a frame step. Queued input has no effect until Step or Click runs the
 * frame, so events queued together are handled in one frame, in order. Listeners append to lists,
 * which lets a test check how many notifications were raised as well as their values. The input
 * field tests share one builder, which leaves disposing the fixture to them.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Half of the 1080 × 1920 screen, which is where an image placed at offset zero has its
    /// middle.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void Slider_rounds_whole_numbers_clamps_and_notifies_only_on_change()
    {
        using var f = new UiFixture(1080, 1920);
        var slider = f.With<Slider>(f.Image("s", f.Canvas(), Vector2.Zero, new(1000, 50)));
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.maxValue = 20;
        slider.wholeNumbers = true;

        // Rounds to 5 and raises the first event; the later 99 is cut to the maximum of 20 and
        // raises the second.
        slider.value = 4.6f;
        slider.value = 5.2f;   // rounds to 5 again: no event
        slider.value = 99f;
        // Stores 2 without adding to the seen list; 2 on a range of 0 to 20 gives the normalized
        // 0.1.
        slider.SetValueWithoutNotify(2f);

        Assert.Equal(new[] { 5f, 20f }, seen);
        Assert.Equal(2f, slider.value);
        Assert.Equal(0.1f, slider.normalizedValue, 4);
    }

    [Fact]
    public void Slider_follows_the_press_and_drag_and_moves_its_fill()
    {
        using var f = new UiFixture(1080, 1920);
        var track = f.Image("track", f.Canvas(), Vector2.Zero, new(1000, 50));
        var slider = f.With<Slider>(track);
        var fill = f.Rect("fill", track, Vector2.Zero, new Vector2(0, 1), size: Vector2.Zero);
        slider.fillRect = fill;
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;

        f.Engine.Input.PointerDown(Centre);                      // the middle of the track
        f.Step();
        Assert.Equal(5f, slider.value);
        // The track spans x 40 to 1040, so x 840 is 0.8 of the way along: value 8, and a fill 800
        // wide.
        f.Engine.Input.PointerMove(Centre + new Vector2(300, 0)); // no threshold for sliders
        f.Step();
        Assert.Equal(8f, slider.value);
        Assert.Equal(800f, fill.rect.width, 2);
        f.Engine.Input.PointerMove(Centre + new Vector2(-900, 0)); // past the end clamps
        f.Engine.Input.PointerUp(Centre + new Vector2(-900, 0));
        f.Step();
        Assert.Equal(0f, slider.value);
    }

    /// <summary>
    /// The caller must dispose the returned fixture. The extra image sits at (540, 460), giving a
    /// place to press that is outside the field.
    /// </summary>
    private static (UiFixture F, InputField Field, TextLabel Label) Field()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Canvas();
        var box = f.Image("field", canvas, Vector2.Zero, new(400, 80));
        var field = f.With<InputField>(box);
        var label = f.Rect("text", box, Vector2.Zero, Vector2.One, size: Vector2.Zero).gameObject.AddComponent<TextLabel>();
        field.textComponent = label;
        f.Image("elsewhere", canvas, new(0, -500), new(100, 100));
        return (f, field, label);
    }

    [Fact]
    public void Input_field_takes_typing_and_backspace_while_focused()
    {
        var (f, field, label) = Field();
        using var _ = f;
        var changes = new List<string>();
        var ended = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);

        f.Engine.Input.TypeText("x"); // not focused yet: ignored
        f.Step();
        f.Click(Centre);
        Assert.True(field.isFocused);
        Assert.Equal("", field.text);

        f.Engine.Input.TypeText("719");
        f.Step();
        f.Engine.Input.KeyDown(KeyCode.Backspace);
        // Backspace and typing land in one frame: 719 becomes 71, then 713, with a single change
        // event for the result.
        f.Engine.Input.TypeText("3");
        f.Step();
        f.Engine.Input.KeyUp(KeyCode.Backspace);
        // Two deletions take 713 to 7 and the digit makes 72, again reported once.
        f.Engine.Input.TypeText("\b\b2"); // control characters inside the typed text count too
        f.Step();
        Assert.Equal("72", field.text);
        Assert.Equal(new[] { "719", "713", "72" }, changes);
        // Just the start is compared while the field has focus; the exact comparison follows once
        // the edit has ended.
        Assert.StartsWith("72", label.text);

        f.Click(new Vector2(540, 460)); // a press elsewhere ends the edit
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "72" }, ended);
        Assert.Equal("72", label.text);
    }

    [Fact]
    public void Input_field_limits_filters_and_ends_on_return()
    {
        var (f, field, _) = Field();
        using var __ = f;
        field.characterLimit = 4;
        field.contentType = InputField.ContentType.IntegerNumber;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        f.Click(Centre);
        // The letters are dropped without using up the limit of 4; if they counted, the result
        // would be 12 and not 1234.
        f.Engine.Input.TypeText("12ab3456");
        f.Step();
        Assert.Equal("1234", field.text);

        f.Engine.Input.KeyDown(KeyCode.Return);
        f.Step();
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "1234" }, ended);
        Assert.Null(EventSystem.current!.currentSelectedGameObject);
    }
}
