/*
 * Tests which UI element a screen point hits, when the pointer counts as over UI, and how buttons
 * turn presses into clicks and tints. Positions are canvas units measured from the centre, and
 * Screen converts them to pointer coordinates. A typical test changes the scene or the input, runs
 * Host.Step so that the frame picks the change up, and then asks UISystem, EventSystem or the
 * button. Canvas, Root, Input, Events and Host come from the UITest base.
 */
using System.Numerics;
using Tallyvale.Engine.UI;

namespace Tallyvale.Engine.Tests.UI;

public class EventTests : UITest
{
    /// <summary>
    /// Puts the Button on the same object as its image, so the image's rectangle is the area that
    /// takes the click.
    /// </summary>
    private Button MakeButton(Transform parent, Vector2 pos, Vector2 size, Action onClick)
    {
        var img = ImageAt(parent, pos, size, "Button");
        var b = img.SceneObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        return b;
    }

    [Fact]
    public void RaycastHitsTheFrontMostTargetAndRespectsGroupsAndSortOrder()
    {
        var back = ImageAt(Root, Vector2.Zero, new Vector2(400, 400), "Back");
        var front = ImageAt(Root, Vector2.Zero, new Vector2(200, 200), "Front");
        Host.Step();
        var ui = UISystem.Current;
        // Both images cover the centre, and the one created later under the same parent is in
        // front.
        Assert.Same(front, ui.Raycast(Screen(Vector2.Zero)));
        // Front reaches 100 from the centre and back reaches 200, so x = 150 is on back alone and
        // x = 250 is on neither.
        Assert.Same(back, ui.Raycast(Screen(new Vector2(150, 0))));
        Assert.Null(ui.Raycast(Screen(new Vector2(250, 0))));

        front.RaycastTarget = false;
        Host.Step();
        Assert.Same(back, ui.Raycast(Screen(Vector2.Zero)));
        front.RaycastTarget = true;

        var group = front.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Host.Step();
        Assert.Same(back, ui.Raycast(Screen(Vector2.Zero)));
        group.BlocksRaycasts = true;
        group.Alpha = 0f; // transparent still takes clicks
        Host.Step();
        Assert.Same(front, ui.Raycast(Screen(Vector2.Zero)));

        // Front stays inactive from here on, which is why the last check of this test finds back.
        front.SceneObject.SetActive(false);
        Host.Step();
        Assert.Same(back, ui.Raycast(Screen(Vector2.Zero)));

        // A canvas sorted above wins over one created later but sorted below.
        var top = SceneObject.CreateUI("Top");
        var topCanvas = top.AddComponent<Canvas>();
        topCanvas.SortingOrder = 20;
        top.AddComponent<CanvasScaler>();
        var popup = ImageAt(top.Transform, Vector2.Zero, new Vector2(50, 50), "Popup");
        // The main canvas gets 10 so that the other can be tried on both sides of it: 20 puts the
        // popup in front, 0 puts it behind although its canvas was created later.
        Canvas.SortingOrder = 10;
        Host.Step();
        Assert.Same(popup, ui.Raycast(Screen(Vector2.Zero)));
        topCanvas.SortingOrder = 0;
        Host.Step();
        Assert.Same(back, ui.Raycast(Screen(Vector2.Zero)));
    }

    [Fact]
    public void MaskClipsDrawingAndClicks()
    {
        var window = ImageAt(Root, Vector2.Zero, new Vector2(200, 200), "Window");
        // With the window itself no target, a hit can only come from the image inside it.
        window.RaycastTarget = false;
        window.SceneObject.AddComponent<Mask>();
        // Spans x from 50 to 250, while the window ends at 100. Only 50 to 100 stays visible, so
        // 80 hits and 150 misses although it is inside the image's own rectangle.
        var inside = ImageAt(window.Transform, new Vector2(150, 0), new Vector2(200, 50), "Inside");
        Host.Step();
        var ui = UISystem.Current;
        Assert.Same(inside, ui.Raycast(Screen(new Vector2(80, 0))));
        Assert.Null(ui.Raycast(Screen(new Vector2(150, 0))));
        // Single also requires that exactly one batch carries a clip. Its left edge is compared in
        // screen coordinates with the window's edge at -100.
        var clipped = Canvas.Batches.Single(b => b.HasClip);
        Assert.Equal(Screen(new Vector2(-100, -100)).X, clipped.Clip.X, 3);
        Assert.Equal(200f, clipped.Clip.Width, 3);
    }

    [Fact]
    public void PointerOverUiNeedsAnEventSystemAndATarget()
    {
        ImageAt(Root, Vector2.Zero, new Vector2(200, 200));
        Input.SetPointer(Screen(Vector2.Zero), false);
        Host.Step();
        Assert.True(EventSystem.Current!.IsPointerOverUI());
        Input.SetPointer(Screen(new Vector2(300, 0)), false);
        Host.Step();
        Assert.False(EventSystem.Current!.IsPointerOverUI());
        Input.SetPointer(Screen(Vector2.Zero), false);
        Host.Step();
        // DestroyImmediate acts at once, so Current must be null without another step.
        SceneObject.DestroyImmediate(Events.SceneObject);
        Assert.Null(EventSystem.Current);
    }

    /// <summary>
    /// Each name selects one change in the switch below, and "plain" matches no case and leaves the
    /// scene as built. Alpha and Interactable do not affect whether a group blocks the pointer;
    /// BlocksRaycasts does, also from a parent unless the child ignores parent groups.
    /// </summary>
    [Theory]
    [InlineData("plain", true)]
    [InlineData("raycast target off", false)]
    [InlineData("graphic disabled", false)]
    [InlineData("object inactive", false)]
    [InlineData("group does not block", false)]
    [InlineData("parent group does not block", false)]
    [InlineData("child group ignores the parent group", true)]
    [InlineData("group transparent", true)]
    [InlineData("group not interactable", true)]
    [InlineData("clipped by a mask", false)]
    [InlineData("canvas disabled", false)]
    [InlineData("world-space canvas", false)]
    [InlineData("no mouse, touch lifted", false)]
    [InlineData("no mouse, touch held", true)]
    [InlineData("another touch id", false)]
    public void PointerOverUiFollowsWhatTakesClicks(string setup, bool over)
    {
        var panel = ImageAt(Root, Vector2.Zero, new Vector2(600, 600), "Panel");
        // The panel covers the pointer in nearly every setup, so it must not be a target or it
        // would hide a miss on the target.
        panel.RaycastTarget = false;
        var target = ImageAt(panel.Transform, Vector2.Zero, new Vector2(200, 200), "Target");
        bool held = false;
        int pointerId = 0;
        switch (setup)
        {
            case "raycast target off": target.RaycastTarget = false; break;
            case "graphic disabled": target.Enabled = false; break;
            case "object inactive": target.SceneObject.SetActive(false); break;
            case "group does not block": target.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "parent group does not block": panel.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "child group ignores the parent group":
                panel.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                target.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                break;
            case "group transparent": panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f; break;
            case "group not interactable": panel.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "clipped by a mask":
                // The panel shrinks to 50 on each side of the centre and the target moves to span
                // 50 to 250. The pointer at 80 is then on the target's rectangle but outside the
                // mask.
                panel.RectTransform.SizeDelta = new Vector2(100, 100);
                panel.SceneObject.AddComponent<Mask>();
                target.RectTransform.AnchoredPosition = new Vector2(150, 0);
                break;
            case "canvas disabled": Canvas.Enabled = false; break;
            case "world-space canvas": Canvas.RenderMode = RenderMode.WorldSpace; break;
            // Without a mouse the pointer exists only while a touch is held. Here held stays
            // false, so nothing is over the UI even though the position is on the target.
            case "no mouse, touch lifted": Input.HasMouse = false; break;
            case "no mouse, touch held": Input.HasMouse = false; held = true; break;
            // Touch 0 is the one held on the target, so asking about id 1 must give false.
            case "another touch id": Input.HasMouse = false; held = true; pointerId = 1; break;
        }
        // Where the target is drawn: the canvas centre, or 100 to its right when the mask setup moved it.
        var at = Screen(setup == "clipped by a mask" ? new Vector2(80, 0) : Vector2.Zero);
        Input.SetPointer(at, held);
        Host.Step();
        Assert.Equal(over, Events.IsPointerOverUI(pointerId));
        // The call without an id is compared for id 0 only. In the id 1 row it would report the
        // held touch and return true.
        if (pointerId == 0) Assert.Equal(over, Events.IsPointerOverUI());
    }

    [Fact]
    public void ButtonClicksOnlyWhenPressAndReleaseAreOnIt()
    {
        int clicks = 0;
        var b = MakeButton(Root, Vector2.Zero, new Vector2(300, 150), () => clicks++);
        Host.Step();
        Click(Screen(Vector2.Zero));
        Assert.Equal(1, clicks);

        // The button reaches 150 to each side, so 400 is well off it. The two halves of a click
        // are tried separately, first the release off the button and then the press off it.
        Press(Screen(Vector2.Zero));
        Release(Screen(new Vector2(400, 0)));
        Assert.Equal(1, clicks);

        Press(Screen(new Vector2(400, 0)));
        Release(Screen(Vector2.Zero));
        Assert.Equal(1, clicks);

        b.Interactable = false;
        Click(Screen(Vector2.Zero));
        Assert.Equal(1, clicks);
        b.Interactable = true;

        var group = b.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Host.Step();
        // The button's own Interactable is true again here, so the Disabled state comes from the
        // group alone.
        Assert.Equal(SelectionState.Disabled, b.State);
        Click(Screen(Vector2.Zero));
        Assert.Equal(1, clicks);
        group.Interactable = true;
        Click(Screen(Vector2.Zero));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ButtonTintsFadeBetweenStates()
    {
        var b = MakeButton(Root, Vector2.Zero, new Vector2(300, 150), () => { });
        var colors = b.Colors;
        colors.PressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        colors.DisabledColor = new Color(0.7f, 0.7f, 0.7f, 0.6f);
        // The edited set is assigned back as a whole, and the button works from these colours
        // afterwards.
        b.Colors = colors;
        Host.Step();
        Assert.Equal(Color.White, b.TargetGraphic!.Tint);
        Press(Screen(Vector2.Zero));
        Assert.Equal(SelectionState.Pressed, b.State);
        // The 0.2 s has to be long enough for the fade to finish, since the next check expects the
        // final tint.
        Host.StepSeconds(0.2f);
        // A white image tinted by 0.85 gives 0.85 * 255 = 216.75, which rounds to the 217 expected
        // in the vertex.
        Assert.Equal(0.85f, b.TargetGraphic.Tint.R, 3);
        // The tint reaches the drawn vertices without changing the image's own colour.
        Assert.Equal(217, Canvas.Batches[0].Vertices[0].Color.R);
        Assert.Equal(Color.White, b.TargetGraphic.Color);
        Release(Screen(Vector2.Zero));
        b.Interactable = false;
        Host.StepSeconds(0.2f);
        Assert.Equal(0.6f, b.TargetGraphic.Tint.A, 3);
    }

    [Fact]
    public void HandlersBubbleToTheNearestAncestorWithOne()
    {
        int clicks = 0;
        var b = MakeButton(Root, Vector2.Zero, new Vector2(300, 150), () => clicks++);
        var label = SceneObject.CreateUI("Label", b.Transform).AddComponent<Text>();
        // The label fills the button and lies in front of it, so the raycast returns the label.
        // The text handles no click, and the event has to climb to the Button on its parent.
        label.RectTransform.Stretch();
        label.Value = "OK";
        Host.Step();
        Assert.Same(label, UISystem.Current.Raycast(Screen(Vector2.Zero)));
        Click(Screen(Vector2.Zero));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Clicks_between_two_frames_are_each_seen()
    {
        int clicks = 0;
        MakeButton(Root, Vector2.Zero, new Vector2(300, 120), () => clicks++);
        Host.Step();
        var at = Screen(Vector2.Zero);
        // Press and release both come before the step. Code that looked only at the pointer's
        // latest state would see it up and miss the click.
        Input.SetPointer(at, true);
        Input.SetPointer(at, false);
        Host.Step();
        Assert.Equal(1, clicks);
        // A double click within one slow frame.
        for (int i = 0; i < 2; i++) { Input.SetPointer(at, true); Input.SetPointer(at, false); }
        // One step must deliver both queued pairs, taking the count from 1 to 3.
        Host.Step();
        Assert.Equal(3, clicks);
        // Pressed on the button, released off it within the frame: no click.
        Input.SetPointer(at, true);
        Input.SetPointer(Screen(new Vector2(600, 0)), false);
        Host.Step();
        Assert.Equal(3, clicks);
    }
}
