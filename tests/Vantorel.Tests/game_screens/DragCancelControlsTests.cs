using System.Globalization;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Screens;
using Vantorel.Tests.ui_toolkit;

namespace Vantorel.Tests.GameScreens;

/// <summary>The drag-cancel button and toggle: a pointer that left after the press clicks nothing; the button's long press and its lock-out.</summary>
public sealed class DragCancelControlsTests : IDisposable
{
    private readonly ViewTestWorld world = new();

    public void Dispose() => world.Dispose();

    private T Control<T>() where T : Selectable, new()
    {
        var rt = UIObjects.CreateRect(typeof(T).Name, world.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<T>();
    }

    /// <summary>Plays pointer steps on the control: down, up, exit, enter, click, or a number of seconds held (0.05 s frames).</summary>
    private void Play(Selectable control, string script)
    {
        var data = new PointerEventData(world.UI.eventSystem);
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            switch (step)
            {
                case "down": control.OnPointerDown(data); break;
                case "up": control.OnPointerUp(data); break;
                case "exit": control.OnPointerExit(data); break;
                case "enter": control.OnPointerEnter(data); break;
                case "click": ((IPointerClickHandler)control).OnPointerClick(data); break;
                default: world.Frames((int)Math.Round(float.Parse(step, CultureInfo.InvariantCulture) / 0.05f)); break;
            }
    }

    [Theory]
    [InlineData("down 0.1 up click", 1, 0)]                    // a tap
    [InlineData("down 0.1 exit enter up click", 0, 0)]          // slid off and back before the release
    [InlineData("down 0.5 exit 0.5 enter up click", 0, 0)]     // leaving stops the long press too
    [InlineData("down 0.8 up click", 0, 1)]                    // released within 0.1 s of the long press
    [InlineData("down 1.0 up click", 1, 1)]                    // held past the lock-out: the release clicks as well
    [InlineData("down 0.8 up click 0.2 down 0.1 up click", 1, 1)] // the next tap after the lock-out clicks
    [InlineData("click", 0, 0)]                                // a click with no press recorded
    public void TheButton_DropsTheClickOfAPointerThatLeft_AndRaisesTheLongPressAfterTheHold(string script, int clicks, int longPresses)
    {
        var button = Control<ButtonDragCancel>();
        int clicked = 0, held = 0;
        button.onClick.AddListener(() => clicked++);
        button.onLongPress.AddListener(() => held++);
        Play(button, script);
        Assert.Equal((clicks, longPresses), (clicked, held));
    }

    [Theory]
    [InlineData("down up click", true)]
    [InlineData("down exit enter up click", false)]
    [InlineData("down exit up click down up click", true)] // the next press is recorded afresh
    public void TheToggle_FlipsOnlyForAPressWithoutAnExit(string script, bool on)
    {
        var toggle = Control<ToggleDragCancel>();
        Play(toggle, script);
        Assert.Equal(on, toggle.isOn);
    }
}
