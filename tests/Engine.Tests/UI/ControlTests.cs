/*
 * Tests sliders and buttons both through code and through a simulated pointer. UIFixture supplies
 * the world, a canvas to parent controls to, and a Pointer whose PlayClick and PlayDrag send input
 * through the UI. Results are read from lists filled by listeners or by Receiver, whose methods
 * the buttons call by name, and errors are counted in the world's log.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Slider_changes_by_code_call_the_listeners_with_the_clamped_value()
    {
        using var ui = new UIFixture();
        var slider = ui.World.CreateObject("s", ui.Canvas.Transform).AddComponent<Slider>();
        slider.MinValue = 1f;
        slider.MaxValue = 5f;
        var heard = new List<float>();
        slider.OnValueChanged.Add(heard.Add);

        slider.Value = 2.5f;
        slider.Value = 2.5f; // no change, no call
        // Clamped to the maximum, so listeners hear 5 and not the 9 that was asked for.
        slider.Value = 9f;
        slider.SetValueWithoutNotify(3f);
        slider.WholeNumbers = true;
        slider.Value = 4.5f; // ties to even
        // NaN is ignored: the value stays 4 and no listener is called.
        slider.Value = float.NaN;

        Assert.Equal([2.5f, 5f, 4f], heard);
        Assert.Equal(4f, slider.Value);
        // (4 - 1) / (5 - 1) = 0.75, measured from the minimum and not from zero.
        Assert.Equal(0.75f, slider.NormalizedValue);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear_the_change()
    {
        using var ui = new UIFixture();
        var slider = ui.World.CreateObject("s", ui.Canvas.Transform).AddComponent<Slider>();
        var heard = new List<float>();
        // Added first, so its exception would keep the second listener from being called if the
        // slider let it through.
        slider.OnValueChanged.Add(_ => throw new InvalidOperationException("boom"));
        slider.OnValueChanged.Add(heard.Add);

        slider.Value = 0.5f;

        Assert.Equal([0.5f], heard);
        Assert.Equal(1, ui.World.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Dragging_along_a_slider_sets_its_value_and_calls_the_listeners()
    {
        using var ui = new UIFixture();
        var obj = ui.World.CreateObject("s", ui.Canvas.Transform);
        obj.Transform.Position = new Vector3(200, 100, 0);
        var slider = obj.AddComponent<Slider>();
        slider.Size = new Vector2(200, 20);
        slider.MaxValue = 10f;
        var heard = new List<float>();
        slider.OnValueChanged.Add(heard.Add);

        ui.Pointer.PlayDrag(new Vector2(150, 100), new Vector2(400, 100), steps: 2);

        // The slider spans x 100 to 300. Pressing at 150 already sets a quarter, 2.5; the first
        // step to 275 gives 8.75; the last, at 400, is past the end and clamps to 10.
        Assert.Equal([2.5f, 8.75f, 10f], heard);
    }

    /// <summary>
    /// Target for bound buttons. Each entry starts with Name, so a test can tell which object was
    /// called, a template or its copy.
    /// </summary>
    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = [];

        public void StartGame() => Calls.Add($"{Name}: start");

        public void ReloadDelay(float delay) => Calls.Add($"{Name}: reload {delay}");
    }

    [Fact]
    public void A_button_calls_its_method_by_name_with_its_argument()
    {
        using var ui = new UIFixture();
        var receiver = ui.World.CreateObject("controller").AddComponent<Receiver>();
        var start = MakeButton(ui, "start", new Vector2(50, 50));
        start.Bind(receiver, "StartGame");
        var reload = MakeButton(ui, "reload", new Vector2(250, 50));
        reload.Bind(receiver, nameof(Receiver.ReloadDelay), 1.5f);

        ui.Pointer.PlayClick(new Vector2(50, 50));
        ui.Pointer.PlayClick(new Vector2(250, 50));
        // The third click lands on the same button but must add no entry.
        reload.Interactable = false;
        ui.Pointer.PlayClick(new Vector2(250, 50));

        Assert.Equal(["controller: start", "controller: reload 1.5"], receiver.Calls);
    }

    [Fact]
    public void A_copy_of_a_template_button_calls_the_copy_of_its_target()
    {
        using var ui = new UIFixture();
        var template = ui.World.CreateTemplate("row");
        var receiver = template.AddComponent<Receiver>();
        var buttonObj = ui.World.CreateTemplate("button", template);
        buttonObj.AddComponent<Image>();
        // Bound to the template's own receiver; instantiating has to redirect this reference to
        // the matching component in the copy.
        buttonObj.AddComponent<Button>().Bind(receiver, "StartGame");

        var copy = ui.World.Instantiate(template, ui.Canvas.Transform);
        copy.Name = "copy";
        // Click is called directly, so the test needs no pointer position or size.
        copy.Transform.Find("button")!.SceneObject.GetComponent<Button>()!.Click();

        Assert.Equal(["copy: start"], copy.GetComponent<Receiver>()!.Calls);
        Assert.Empty(receiver.Calls);
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData(null)]
    public void A_button_without_a_method_logs_an_error(string? method)
    {
        using var ui = new UIFixture();
        var receiver = ui.World.CreateObject("controller").AddComponent<Receiver>();
        var button = MakeButton(ui, "b", new Vector2(50, 50));
        // Set directly instead of through Bind, so that a missing or null method name is met only
        // at the click.
        button.Target = receiver;
        button.MethodName = method;

        ui.Pointer.PlayClick(new Vector2(50, 50));

        Assert.Equal(1, ui.World.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_panel_that_is_not_interactable_blocks_its_buttons_clicks()
    {
        using var ui = new UIFixture();
        var receiver = ui.World.CreateObject("controller").AddComponent<Receiver>();
        var button = MakeButton(ui, "b", new Vector2(50, 50));
        button.Bind(receiver, "StartGame");
        // The group sits on the canvas, above the button, so the setting has to reach down the
        // hierarchy.
        ui.Canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;

        ui.Pointer.PlayClick(new Vector2(50, 50));

        Assert.Empty(receiver.Calls);
    }

    /// <summary>
    /// Makes a 100 by 100 button centred on the given point. The image gives the pointer something
    /// to hit, so a button without one would get no clicks here.
    /// </summary>
    private static Button MakeButton(UIFixture ui, string name, Vector2 at)
    {
        var obj = ui.World.CreateObject(name, ui.Canvas.Transform);
        obj.Transform.Position = new Vector3(at, 0);
        obj.AddComponent<Image>().Size = new Vector2(100, 100);
        return obj.AddComponent<Button>();
    }
}
