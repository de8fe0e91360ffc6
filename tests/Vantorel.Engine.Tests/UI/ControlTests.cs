/*
 * Checks input fields and buttons by sending touches, keys and typed text through a headless host
 * and reading the resulting text, events and tint. Area puts one control in the middle of a 1080
 * by 1920 canvas, and the tests touch (540, 960), its centre; the canvas size, the host size and
 * that point must change together. Input takes effect when the host steps, so checks follow a step
 * or a Tap.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly HeadlessHost host = new(1080, 1920);
    public void Dispose() => host.Dispose();

    private RectTransform Area(string name)
    {
        var canvas = UIObjects.CreateCanvas("c", new Vector2(1080, 1920));
        UIObjects.EnsureEventSystem();
        var rt = UIObjects.CreateRect(name, canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        rt.gameObject.AddComponent<Image>();
        return rt;
    }

    /// <summary>
    /// A limit of 0 means no limit. The minus sign counts only at the front and only the first
    /// decimal point is kept. Filtering comes before the limit: "12ab34" with limit 3 gives "123",
    /// as the dropped letters use up no room.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a3-4", 0, "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, "3.1.4x", 0, "3.14")]
    [InlineData(InputField.ContentType.Alphanumeric, "ab c_9!", 0, "abc9")]
    [InlineData(InputField.ContentType.Standard, "hello world", 5, "hello")]
    [InlineData(InputField.ContentType.Pin, "12ab34", 3, "123")]
    public void InputFieldsFilterByContentTypeAndLimit(InputField.ContentType type, string typed, int limit, string expected)
    {
        var field = Area("field").gameObject.AddComponent<InputField>();
        field.contentType = type;
        field.characterLimit = limit;
        field.TypeText(typed);
        Assert.Equal(expected, field.text);
        field.text = typed; // text from code is filtered the same way
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void AFocusedFieldTakesTypedTextAndBackspace_AndEndsOnReturn()
    {
        var rt = Area("field");
        var label = UIObjects.CreateRect("text", rt).gameObject.AddComponent<Text>();
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        // The validator changes characters as they arrive, so the field, its events and its label
        // all see capitals.
        field.onValidateInput = (_, _, c) => char.ToUpperInvariant(c);
        var changes = new List<string>();
        string? ended = null;
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(s => ended = s);
        host.Tap(new Vector2(540, 960));
        Assert.True(field.isFocused);
        host.Input.TypeText("abc");
        host.Step();
        host.PressKey(KeyCode.Backspace);
        host.Step();
        Assert.Equal("AB", field.text);
        // The three characters typed before one step arrive as a single change, not three.
        Assert.Equal(new[] { "ABC", "AB" }, changes);
        host.PressKey(KeyCode.Return);
        host.Step();
        Assert.False(field.isFocused);
        Assert.Equal("AB", ended);
        Assert.Equal("AB", label.text);
    }

    [Fact]
    public void ALongPressFiresOnceAndSwallowsTheClick()
    {
        var button = Area("hold").gameObject.AddComponent<LongPressButton>();
        int clicks = 0, longPresses = 0;
        button.onClick.AddListener(() => clicks++);
        button.onLongPress.AddListener(() => longPresses++);
        var p = new Vector2(540, 960);
        host.TouchDown(p);
        // One second is longer than the button's hold time, so the long press fires while the
        // finger is still down, and the release must not count as a click.
        host.StepSeconds(1.0);
        host.TouchUp(p);
        host.Step();
        Assert.Equal((0, 1), (clicks, longPresses));
        host.StepSeconds(0.2);
        host.Tap(p); // a short press clicks
        Assert.Equal((1, 1), (clicks, longPresses));
    }

    [Fact]
    public void ButtonColourStatesFadeToTheirTint()
    {
        var rt = Area("b");
        var button = rt.gameObject.AddComponent<Button>();
        var image = rt.GetComponent<Image>()!;
        // The colours are changed as a copy and assigned back. The waits of 0.2 seconds are twice
        // this fade, so the tint has reached its target when it is read.
        button.colors = button.colors with { fadeDuration = 0.1f };
        host.TouchDown(new Vector2(540, 960));
        host.StepSeconds(0.2);
        Assert.Equal(ColorBlock.defaultColorBlock.pressedColor, image.canvasRendererColor);
        // The touch is still held, so the disabled tint has to win over the pressed one.
        button.interactable = false;
        host.StepSeconds(0.2);
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor.A, image.canvasRendererColor.A, 3);
    }
}
