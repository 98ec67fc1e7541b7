/*
 * Checks which UI object a pointer reaches and how buttons, sliders and toggles answer it. The
 * tests lay out objects in a 720x1280 UIFixture, where an object without an anchored offset is
 * centred on (360, 640), and the pointer positions are worked out from there. Taps, presses and
 * drags are only queued on ui.Pointer, so Play or Step has to run frames before a result is
 * asserted. The hit-testing test queues nothing and asks the UI system's Raycast directly.
 */
using System.Numerics;
using Albedo.Engine.UI;

namespace Albedo.Engine.Tests.UI;

public class InteractionTests
{
    [Fact]
    public void TheTopMostTargetTakesTheClick()
    {
        var ui = new UIFixture();
        var back = ui.Image("back", size: new Vector2(400, 400));
        var backButton = back.GameObject.AddComponent<Button>();
        var front = ui.Image("front", size: new Vector2(100, 100));
        var frontButton = front.GameObject.AddComponent<Button>();
        int backClicks = 0, frontClicks = 0;
        backButton.OnClick.AddListener(() => backClicks++);
        frontButton.OnClick.AddListener(() => frontClicks++);

        ui.Pointer.Tap(new Vector2(360, 640));   // over both: the later sibling is on top
        // x = 510 is outside the front image, which spans 310 to 410, but inside the back one,
        // which spans 160 to 560.
        ui.Pointer.Tap(new Vector2(360 + 150, 640)); // only the back one
        ui.Play();
        Assert.Equal(1, frontClicks);
        Assert.Equal(1, backClicks);
    }

    [Fact]
    public void GroupsMasksAndRaycastFlagsDecideWhatIsHit()
    {
        var ui = new UIFixture();
        var panel = ui.Image("panel", size: new Vector2(200, 200));
        // The panel covers x 260 to 460 and the child 430 to 530, so x = 510 hits only the child
        // and x = 440 lies over both.
        var child = ui.Image("child", panel.Transform, new Vector2(100, 100), new Vector2(120, 0)); // sticks out right
        var sys = ui.World.UI;

        Assert.Same(child, sys.Raycast(new Vector2(360 + 150, 640)));
        panel.GameObject.AddComponent<RectMask>();
        Assert.Null(sys.Raycast(new Vector2(360 + 150, 640))); // clipped away outside the mask
        Assert.Same(child, sys.Raycast(new Vector2(360 + 80, 640)));

        child.RaycastTarget = false;
        Assert.Same(panel, sys.Raycast(new Vector2(360 + 80, 640)));

        // The panel's own image is the only one under (360, 640), so a null hit means the group
        // took the panel out.
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Null(sys.Raycast(new Vector2(360, 640)));
    }

    [Fact]
    public void ButtonsRespectInteractableGroupsAndTheInputGate()
    {
        var ui = new UIFixture();
        var img = ui.Image("b", size: new Vector2(200, 100));
        var button = img.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var centre = new Vector2(360, 640);

        ui.Pointer.Press(centre);
        // The release is not queued yet, so these frames show the button while it is held.
        ui.Step(2);
        Assert.True(button.IsPressed);
        Assert.True(ui.World.UI.EventSystem.IsPointerOverUI);
        ui.Pointer.Release();
        ui.Play();
        Assert.Equal(1, clicks);

        var group = img.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Pointer.Tap(centre);
        ui.Play();
        Assert.Equal(1, clicks);
        group.Interactable = true;

        ui.World.UI.EventSystem.Enabled = false;
        ui.Pointer.Tap(centre);
        ui.Play();
        Assert.Equal(1, clicks);
        Assert.False(ui.World.UI.EventSystem.IsPointerOverUI);

        ui.World.UI.EventSystem.Enabled = true;
        // Pressing and sliding off before the release is not a click.
        ui.Pointer.Press(centre).DragTo(centre + new Vector2(300, 0)).Release();
        ui.Play();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The fraction is the drag's end point along the 400-unit bar: 0.26 of 10 is 2.6, which whole
    /// numbers round to 3, and 1.5 ends past the bar and is held at the maximum of 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 0f)]
    [InlineData(0.25f, 10f, false, 2.5f)]
    [InlineData(0.26f, 10f, true, 3f)]
    [InlineData(1.5f, 10f, false, 10f)]
    public void SlidersFollowTheDraggedPointer(float fraction, float max, bool whole, float expected)
    {
        var ui = new UIFixture();
        var bg = ui.Image("slider", size: new Vector2(400, 40));
        var fill = ui.Rect("fill", bg.Transform);
        var slider = bg.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        var left = new Vector2(360 - 200, 640);
        // The press lands on the middle of the bar, so even the zero case has to move the value by
        // dragging.
        ui.Pointer.Press(left + new Vector2(200, 0)).DragTo(left + new Vector2(400 * fraction, 0)).Release();
        ui.Play();
        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected, values[^1], 3);
        Assert.Equal(slider.NormalizedValue, fill.AnchorMax.X, 3);
    }

    [Fact]
    public void TogglesFlipOnClickAndShowTheirCheckmark()
    {
        var ui = new UIFixture();
        var img = ui.Image("toggle", size: new Vector2(60, 60));
        var check = ui.Image("check", img.Transform, new Vector2(40, 40));
        var toggle = img.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        ui.Step();
        Assert.False(check.GameObject.ActiveSelf);

        ui.Pointer.Tap(new Vector2(360, 640));
        ui.Play();
        Assert.True(toggle.IsOn);
        Assert.True(check.GameObject.ActiveSelf);
        // Changed silently, so the list still holds just the tap's true.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([true], seen);
    }
}
