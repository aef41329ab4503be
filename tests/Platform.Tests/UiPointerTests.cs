/*
 * Checks how a pointer drives UI elements laid out in canvas units: which element takes a press,
 * when the release counts as a click, and what cancels it. Each test builds its own UiFixture,
 * places elements with Element and sends input through calls such as Press, Move, Release, Click
 * and Type. Counters from Count record Down, Up and Clicks per element, while PressedElement and
 * FocusedField show the state kept between frames. The counters are not reset within a test, so
 * later expected values include the earlier presses.
 */
using TiltRoom.Platform.Ads;

namespace TiltRoom.Platform.Tests;

public sealed class UiPointerTests
{
    /// <summary>
    /// Both squares cover (250, 250): below spans 100 to 500 and top spans 200 to 300 on each axis.
    /// Top was created later on the same canvas, so it wins the hit and takes down, up and click
    /// alone.
    /// </summary>
    [Fact]
    public void Topmost_element_takes_the_press_and_the_one_below_gets_nothing()
    {
        var ui = new UiFixture();
        var below = UiFixture.Count(UiFixture.Element(ui.Canvas, "below", 100, 100, 400, 400));
        var top = UiFixture.Count(UiFixture.Element(ui.Canvas, "top", 200, 200, 100, 100));

        ui.Click(250, 250);
        Assert.Equal((1, 1, 1), (top.Down, top.Up, top.Clicks));
        Assert.Equal((0, 0, 0), (below.Down, below.Up, below.Clicks));

        ui.Click(150, 150); // outside the top element: the lower one gets it
        Assert.Equal((1, 1, 1), (below.Down, below.Up, below.Clicks));
        Assert.Equal(1, top.Clicks);
    }

    /// <summary>
    /// SortOrder is compared before creation order, so onHigh wins at (100, 100) although onLow
    /// came later. Full-screen elements are then laid over both, and the counters show whether a
    /// press gets through.
    /// </summary>
    [Fact]
    public void Sort_order_beats_creation_order_and_blockers_pass_or_stop_presses()
    {
        var ui = new UiFixture();
        var high = ui.Engine.CreateObject("High");
        high.AddComponent(new Canvas { SortOrder = 5 });
        var onHigh = UiFixture.Count(UiFixture.Element(high, "onHigh", 0, 0, 300, 300));
        var onLow = UiFixture.Count(UiFixture.Element(ui.Canvas, "onLow", 0, 0, 600, 600)); // created later, lower canvas

        ui.Click(100, 100);
        Assert.Equal((1, 0), (onHigh.Clicks, onLow.Clicks));

        // An image that is no raycast target lets the press through ...
        var glass = UiFixture.Element(high, "glass", 0, 0, 1080, 1920);
        glass.GetComponent<UiImage>()!.RaycastTarget = false;
        ui.Click(100, 100);
        Assert.Equal((2, 0), (onHigh.Clicks, onLow.Clicks));

        // ... an image without handlers blocks it, an inactive one does not.
        var wall = UiFixture.Element(high, "wall", 0, 0, 1080, 1920);
        // Neither the wall nor its parent has handlers, so both presses end at the wall. Without
        // it the first would reach onHigh and the second onLow, which alone covers (500, 500).
        ui.Click(100, 100);
        ui.Click(500, 500);
        Assert.Equal((2, 0), (onHigh.Clicks, onLow.Clicks));
        // HitTest works in screen coordinates, so the canvas point has to be converted first.
        Assert.Equal(wall, ui.Ui.HitTest(ui.Ui.CanvasToScreen(new(500, 500))));
        wall.SetActive(false);
        ui.Click(500, 500);
        Assert.Equal((2, 1), (onHigh.Clicks, onLow.Clicks));

        // A text never takes a press.
        ui.Canvas.CreateChild("label").AddComponent(new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 1), SizeDelta = new(0, 0) }).SceneObject.AddComponent<UiText>();
        // The label stretches over the whole canvas and was created after onLow, so it lies above
        // it. If texts took presses, the count would stay at 1.
        ui.Click(500, 500);
        Assert.Equal(2, onLow.Clicks);
    }

    /// <summary>
    /// A press stays tied to the element hit at pointer down. Moving never hands it to another
    /// element, and both pointer up and click need the release to be over the first one.
    /// </summary>
    [Fact]
    public void Pointer_up_runs_only_when_released_over_the_element_that_took_the_press()
    {
        var ui = new UiFixture();
        var a = UiFixture.Count(UiFixture.Element(ui.Canvas, "a", 100, 100, 200, 200));
        var b = UiFixture.Count(UiFixture.Element(ui.Canvas, "b", 500, 100, 200, 200));

        ui.Press(150, 150);
        Assert.Equal("a", ui.Ui.PressedElement?.Name);
        ui.Move(600, 150);
        ui.Release(); // over b, which never took the press
        Assert.Equal((1, 0, 0), (a.Down, a.Up, a.Clicks));
        Assert.Equal((0, 0, 0), (b.Down, b.Up, b.Clicks));

        ui.Press(150, 150);
        ui.Move(900, 900);
        // Only the position at release matters here, so the trip outside does no harm. Inside a
        // UiScrollView a similar trip becomes a drag and clicks nothing.
        ui.Move(160, 160); // back over a before the release
        ui.Release();
        Assert.Equal((2, 1, 1), (a.Down, a.Up, a.Clicks));

        ui.Press(900, 900); // on no element
        Assert.Null(ui.Ui.PressedElement);
        // Sliding onto a with the pointer already held starts no press there, so Up keeps its 1
        // from the round before.
        ui.Move(150, 150);
        ui.Release();
        Assert.Equal(1, a.Up);
    }

    private sealed class AddsHandlerAtStart : SceneScript
    {
        public int Calls;

        /// <summary>
        /// Needs a UiPointerEvents component on the same object before Start runs, because the
        /// lookup result is used without a null check.
        /// </summary>
        protected internal override void Start() => GetComponent<UiPointerEvents>()!.AddPointerUp(PointerUpUI);

        public void PointerUpUI() => Calls++;
    }

    [Fact]
    public void Handlers_added_at_run_time_run_and_a_failing_one_does_not_stop_the_others()
    {
        var ui = new UiFixture();
        var button = UiFixture.Element(ui.Canvas, "btn", 100, 100, 300, 120);
        var events = button.AddComponent<UiPointerEvents>();
        var script = button.AddComponent<AddsHandlerAtStart>();
        // Runs a frame so that Start registers its handler first. The throwing handler then sits
        // between two working ones, and the last one shows that the list goes on past the
        // exception.
        ui.Host.Step();
        events.AddPointerUp(() => throw new InvalidOperationException("boom"));
        var after = 0;
        events.AddPointerUp(() => after++);
        // The icon inside takes the hit; the press goes to the button that carries the handlers.
        UiFixture.Element(button, "icon", 10, 10, 50, 50);

        // The icon is placed from the button's corner and spans 110 to 160 on the canvas, so this
        // point hits the icon, not the bare button.
        ui.Click(120, 120);
        Assert.Equal((1, 1), (script.Calls, after));
        // The exception ends up in the log with the object's name and its message, and only once
        // for the one release.
        Assert.Single(Log.Errors, e => e.Contains("\"btn\"", StringComparison.Ordinal) && e.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Interactable holds back only the click: the button still takes the press and runs its
    /// pointer up handlers.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_blocks_but_does_not_click()
    {
        var ui = new UiFixture();
        var o = UiFixture.Element(ui.Canvas, "btn", 100, 100, 300, 120);
        var c = UiFixture.Count(o);
        o.GetComponent<UiButton>()!.Interactable = false;
        ui.Click(150, 150);
        Assert.Equal((1, 0), (c.Up, c.Clicks));
        Assert.Equal("btn", ui.Ui.PressedElement?.Name); // kept through the release frame
        ui.Host.Step();
        Assert.Null(ui.Ui.PressedElement);
    }

    /// <summary>
    /// A click inverts IsOn, sets the Graphic active or inactive to match and passes the new value
    /// to the listeners. Starting from true, two clicks report false, then true.
    /// </summary>
    [Fact]
    public void Toggle_flips_on_click_and_shows_its_check_mark()
    {
        var ui = new UiFixture();
        var o = UiFixture.Element(ui.Canvas, "tgl", 100, 100, 100, 100);
        var check = UiFixture.Element(o, "check", 10, 10, 80, 80);
        check.GetComponent<UiImage>()!.RaycastTarget = false;
        var toggle = o.AddComponent(new UiToggle { Graphic = check, IsOn = true });
        var seen = new List<bool>();
        toggle.AddValueChanged(seen.Add);

        ui.Click(150, 150);
        Assert.False(toggle.IsOn);
        Assert.False(check.ActiveSelf);
        ui.Click(150, 150);
        Assert.True(toggle.IsOn);
        Assert.True(check.ActiveSelf);
        Assert.Equal([false, true], seen);

        toggle.Interactable = false;
        ui.Click(150, 150);
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// Typed characters reach only the focused field, and its text is mirrored in the UiText of its
    /// child. Focus follows the press, so clicking elsewhere moves or clears it.
    /// </summary>
    [Fact]
    public void Input_field_takes_focus_on_click_and_only_digits_and_a_leading_minus()
    {
        var ui = new UiFixture();
        var coin = UiFixture.Element(ui.Canvas, "coin", 100, 100, 400, 100);
        var coinLabel = coin.CreateChild("Text").AddComponent<UiText>();
        var coinField = coin.AddComponent(new UiInputField { Text = "120", CharacterLimit = 5 });
        var star = UiFixture.Element(ui.Canvas, "star", 100, 300, 400, 100).AddComponent(new UiInputField());
        Assert.Equal("120", coinLabel.Text);

        ui.Type("9");
        Assert.Equal("120", coinField.Text); // nothing focused yet

        ui.Click(150, 150);
        Assert.True(coinField.IsFocused);
        // Three backspaces empty "120" and the fourth does nothing. Then "-", 1, 2, 3 and 4 are
        // kept, which makes five characters with the minus counted, so 5 and 6 no longer fit.
        ui.Type("\b\b\b\b-1a-2.3 456");
        Assert.Equal("-1234", coinField.Text); // limit of 5 reached, second minus and others dropped
        Assert.Equal("-1234", coinLabel.Text);
        // Six backspaces clear the five characters, 7 is accepted, and the minus is dropped
        // because it no longer comes first.
        ui.Type("\b\b\b\b\b\b7-");
        Assert.Equal("7", coinField.Text);

        ui.Click(150, 350); // the other field takes the focus
        Assert.False(coinField.IsFocused);
        Assert.True(star.IsFocused);
        ui.Type("3");
        Assert.Equal(("7", "3"), (coinField.Text, star.Text));

        ui.Click(900, 1500); // a press on nothing unfocuses
        Assert.Null(ui.Ui.FocusedField);
        ui.Type("4");
        Assert.Equal("3", star.Text);
    }

    /// <summary>
    /// Destroying the pressed element or replacing the scene must drop the held press, or the later
    /// release would act on an object that is gone.
    /// </summary>
    [Fact]
    public void A_press_whose_element_goes_away_or_whose_scene_is_replaced_clicks_nothing()
    {
        var ui = new UiFixture();
        var o = UiFixture.Element(ui.Canvas, "btn", 100, 100, 200, 200);
        var c = UiFixture.Count(o);
        ui.Press(150, 150);
        ui.Engine.Destroy(o);
        ui.Host.Step(); // gone at the end of this frame, still held
        ui.Release();
        Assert.Equal((1, 0), (c.Down, c.Up));

        var field = UiFixture.Element(ui.Canvas, "field", 500, 100, 200, 100).AddComponent<UiInputField>();
        ui.Click(550, 150);
        Assert.True(field.IsFocused);
        // Leaves the field both focused and pressed, so the scene change has two references to
        // clear.
        ui.Press(550, 150);
        ui.Engine.LoadScene("Ui");
        ui.Host.Step();
        Assert.Null(ui.Ui.PressedElement);
        Assert.Null(ui.Ui.FocusedField);
        // The fixture's Canvas property belongs to the old scene, so the new canvas is looked up
        // by name. The leftover release must not count on the fresh element, which ends with
        // exactly one click.
        var fresh = UiFixture.Count(UiFixture.Element(ui.Engine.Find("Canvas")!, "fresh", 100, 100, 200, 200));
        ui.Release();
        ui.Click(150, 150);
        Assert.Equal(1, fresh.Clicks);
        Assert.Single(ui.Engine.Objects, x => x.Name == "Canvas");
    }

    [Fact]
    public void A_full_screen_ad_owns_the_pointer_and_its_close_press_clicks_nothing_below()
    {
        var ui = new UiFixture(modules: [EngineModules.Ads(new AdsSettings { LoadLatency = 0f }), .. EngineModules.Standard]);
        var sdk = AdsSdk.Of(ui.Engine);
        var whole = UiFixture.Count(UiFixture.Element(ui.Canvas, "whole", 0, 0, 1080, 1920));
        var ad = new InterstitialAd(sdk, "unit");
        ad.LoadAd(new AdRequest());
        // With a load latency of 0 this one frame is enough for the ad to be ready to show.
        ui.Host.Step();

        ui.Press(540, 960); // held on the button when the ad opens
        ad.Show();
        ui.Host.Step();
        Assert.NotNull(sdk.ShowingAd);
        // The ad is showing by now, so the release never reaches the button: Down stays 1 and Up
        // stays 0.
        ui.Release();
        Assert.Equal((1, 0), (whole.Down, whole.Up));

        // Read before the tap, because ShowingAd is null once the ad has closed.
        var close = sdk.ShowingAd!.CloseButton.Center;
        ui.Host.TapAt(close);
        Assert.Null(sdk.ShowingAd);
        Assert.Equal((1, 0), (whole.Down, whole.Up));

        // With the ad closed the UI gets the pointer back, and one click adds one to both counts.
        ui.Click(540, 960);
        Assert.Equal((2, 1), (whole.Down, whole.Up));
    }
}
