/*
 * Checks how buttons choose the topmost widget under the pointer, turn a press and release into a
 * click, colour themselves by state and run their handlers. Apart from the test that drives a
 * CallbackList directly, the tests build a scene through UIFixture, move or press its pointer, and
 * then read the recorded clicks, the button state or the log. Several share Overlapping, whose
 * handlers append button names to one list, so a single comparison covers both which button was
 * clicked and in what order.
 */
using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using Xunit;

namespace CanopyDash.Engine.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// Clicks is the same list the two handlers write to, so it keeps filling after the record is
    /// made; tests read it at any point without asking the buttons.
    /// </summary>
    private sealed record Buttons(UIFixture Fixture, Button Low, Button High, List<string> Clicks);

    /// <summary>Two overlapping buttons: "Low" at x 0, "High" at x 60, both 100 wide; High is on top.</summary>
    private static Buttons Overlapping(int lowDepth = 0, int highDepth = 1, bool highFirstInHierarchy = true)
    {
        // Assigned inside the build callback, which has run by the time Build returns; the null!
        // only satisfies the compiler until then.
        Button low = null!, high = null!;
        var clicks = new List<string>();
        var f = UIFixture.Build((s, root) =>
        {
            // Creation order decides the order among siblings, so High is created either before or
            // after Low. With equal depths that order alone settles which one is on top.
            if (highFirstInHierarchy) high = UIFixture.AddButton(s, root, "High", 60f, 0f, depth: highDepth);
            low = UIFixture.AddButton(s, root, "Low", 0f, 0f, depth: lowDepth);
            if (!highFirstInHierarchy) high = UIFixture.AddButton(s, root, "High", 60f, 0f, depth: highDepth);
            low.OnClick.Add(() => clicks.Add("Low"));
            high.OnClick.Add(() => clicks.Add("High"));
        });
        return new Buttons(f, low, high, clicks);
    }

    [Theory]
    [InlineData(0, 1, true)]   // higher depth wins although it comes first
    [InlineData(0, 0, false)]  // equal depth: the later one in the hierarchy is drawn last, on top
    public void TheTopmostButtonGetsThePointer(int lowDepth, int highDepth, bool highFirst)
    {
        var b = Overlapping(lowDepth, highDepth, highFirst);
        b.Fixture.Click(30f, 0f);   // inside both
        b.Fixture.Click(-30f, 0f);  // inside Low only
        // High must come first: the click at 30 lies in the overlap and goes to it alone, and only
        // the click at -30 reaches Low. A click passed on to both would add a third entry.
        Assert.Equal(new[] { "High", "Low" }, b.Clicks);
    }

    [Fact]
    public void AClickNeedsPressAndReleaseOnTheSameButton()
    {
        var b = Overlapping();
        var f = b.Fixture;
        f.Press(-30f, 0f);
        f.MoveTo(100f, 0f);
        f.Release(100f, 0f);        // pressed Low, released on High
        // This press starts a fresh attempt after the failed one. The release at 500 lies beyond
        // both buttons, so it must not count for High although the press did.
        f.Press(100f, 0f);
        f.Release(500f, 0f);        // pressed High, released on nothing
        Assert.Empty(b.Clicks);

        f.Press(-30f, 0f);
        f.MoveTo(500f, 0f);
        f.MoveTo(-30f, 0f);
        f.Release(-30f, 0f);        // left and came back: still a click
        Assert.Equal(new[] { "Low" }, b.Clicks);
    }

    [Fact]
    public void ATapWithinOneFrameClicks()
    {
        var b = Overlapping();
        b.Fixture.PointerAt(-30f, 0f);
        // Press and release both arrive before the frame runs, so the button is already up when
        // the frame looks at it. The click can only be found if the press is remembered and not
        // just the current up or down state.
        b.Fixture.Context.Input.SetPointerButton(true);
        b.Fixture.Context.Input.SetPointerButton(false);
        b.Fixture.Frame();
        Assert.Equal(new[] { "Low" }, b.Clicks);
    }

    [Fact]
    public void ADisabledButtonIgnoresThePointerAndShieldsWhatIsBelow()
    {
        var b = Overlapping();
        b.High.IsEnabled = false;
        b.Fixture.Click(30f, 0f);
        // Empty means two things here: High did not click, and the press did not fall through to
        // Low, which also covers x 30.
        Assert.Empty(b.Clicks);
        Assert.Equal(b.High.DisabledColor, b.High.Target!.Color);
        // The disabled button still counts as a widget under the pointer, which is what keeps the
        // press from whatever lies beneath.
        Assert.True(b.Fixture.Root.IsPointerOverWidget);

        b.High.IsEnabled = true;
        b.Fixture.Click(30f, 0f);
        Assert.Equal(new[] { "High" }, b.Clicks);
    }

    [Fact]
    public void AButtonDisabledWhileHiddenShowsItsNormalColourWhenEnabledAgain()
    {
        var b = Overlapping();
        b.Low.NormalColor = Color.Green;
        // The order matters: the button is disabled, its object goes off and on, and only then is
        // it enabled. The disabled tint must not be taken for the normal colour along the way, so
        // green has to come back at the end.
        b.Low.IsEnabled = false;
        b.Low.GameObject.SetActive(false);
        b.Low.GameObject.SetActive(true);
        b.Low.IsEnabled = true;
        Assert.Equal((ButtonState.Normal, Color.Green), (b.Low.State, b.Low.Target!.Color));
    }

    [Fact]
    public void StateColoursFollowThePointer()
    {
        var b = Overlapping();
        var f = b.Fixture;
        var low = b.Low;
        low.NormalColor = Color.White;
        low.HoverColor = Color.Yellow;
        low.PressedColor = Color.Red;
        f.MoveTo(-30f, 0f);
        Assert.Equal((ButtonState.Hover, Color.Yellow), (low.State, low.Target!.Color));
        f.Press(-30f, 0f);
        Assert.Equal((ButtonState.Pressed, Color.Red), (low.State, low.Target.Color));
        // Dragging off while still holding shows the normal look, not hover or pressed, and the
        // later release out there leaves the state as it is.
        f.MoveTo(-500f, 0f);
        Assert.Equal((ButtonState.Normal, Color.White), (low.State, low.Target.Color));
        f.Release(-500f, 0f);
        Assert.Equal(ButtonState.Normal, low.State);
    }

    [Fact]
    public void UnsetNormalColourIsTheTargetsAuthoredColour()
    {
        Button button = null!;
        var f = UIFixture.Build((s, root) =>
        {
            button = UIFixture.AddButton(s, root, "B", 0f, 0f);
            // Colours the target but leaves NormalColor unset. Moving the pointer on and off then
            // makes the button recolour its target, and the green must survive that round trip.
            button.Target!.Color = Color.Green;
        });
        f.MoveTo(0f, 0f);
        f.MoveTo(400f, 0f);
        Assert.Equal(Color.Green, button.Target!.Color);
    }

    [Fact]
    public void GameHooksSeeWhetherThePressLandedOnAWidgetInTheSameFrame()
    {
        // The four clicks below land on a button, a blocking sprite, a plain sprite and empty
        // space. Only the first two count as over a widget, which gives true, true, false, false.
        PressProbe probe = null!;
        var f = UIFixture.Build((s, root) =>
        {
            UIFixture.AddButton(s, root, "B", 0f, 0f);
            var blocker = UIFixture.AddSprite(s, root, "Dim", 300f, 0f, 100f, 100f);
            blocker.BlocksPointer = true;
            UIFixture.AddSprite(s, root, "Decoration", -300f, 0f, 100f, 100f);
            probe = s.CreateObject("Probe").AddComponent<PressProbe>();
            probe.Root = s.Find("UI Root")!.GetComponent<UIRoot>();
        });
        f.Click(0f, 0f);
        f.Click(300f, 0f);
        f.Click(-300f, 0f);
        f.Click(0f, 300f);
        Assert.Equal(new[] { true, true, false, false }, probe.OverWidgetAtPress);
    }

    [Fact]
    public void ABlockingWidgetOnTopStopsClicksBelow()
    {
        var b = Overlapping();
        // Depth 10 puts the sprite above both buttons (0 and 1), and its 2000 by 2000 size covers
        // the click point. It has no button of its own, so the click is simply swallowed.
        var dim = UIFixture.AddSprite(b.Fixture.Scene, b.Fixture.Root.Transform, "Dim", 0f, 0f, 2000f, 2000f, depth: 10);
        dim.BlocksPointer = true;
        b.Fixture.Click(-30f, 0f);
        Assert.Empty(b.Clicks);
    }

    [Fact]
    public void HandlersByNameArePointedAtTheCopyAfterInstantiation()
    {
        var f = UIFixture.Build((s, root) => { });
        var template = GameObject.CreateTemplate("Item");
        template.AddComponent<Sprite>();
        var counter = template.AddComponent<ClickCounter>();
        var button = template.AddComponent<Button>();
        // The handlers are bound to the template's own counter by method name. After copying, each
        // must act on the counter of its copy, or clicks on one item would change the template.
        button.OnClick.Add(counter, nameof(ClickCounter.AddAmount), 5);
        button.OnClick.Add(counter, nameof(ClickCounter.Say), "hello");
        button.OnClick.Add(counter, nameof(ClickCounter.SetLevel), 2); // an int passed to a float parameter

        var left = f.Scene.Instantiate(template, new Vector3(-200f, 0f, 0f), Quaternion.Identity, f.Root.Transform);
        var right = f.Scene.Instantiate(template, new Vector3(200f, 0f, 0f), Quaternion.Identity, f.Root.Transform);
        // Runs one frame with the new copies in the scene before the first click is sent.
        f.Frame();
        f.Click(200f, 0f);
        f.Click(200f, 0f);

        var hit = right.GetComponent<ClickCounter>()!;
        // Two clicks on the right copy add 5 each, giving 10; the text and level are overwritten
        // each time, and the int 2 arrives as 2f.
        Assert.Equal((10, "hello", 2f), (hit.Count, hit.LastText, hit.LastFloat));
        Assert.Equal(0, left.GetComponent<ClickCounter>()!.Count);
        Assert.Equal(0, counter.Count);
        Assert.NotSame(button.OnClick, right.GetComponent<Button>()!.OnClick);
    }

    [Fact]
    public void AMissingHandlerMethodLogsOneLineAndTheRestStillRun()
    {
        ClickCounter counter = null!;
        var f = UIFixture.Build((s, root) =>
        {
            var button = UIFixture.AddButton(s, root, "B", 0f, 0f);
            counter = button.GameObject.AddComponent<ClickCounter>();
            // The first two handlers cannot be bound: one names no method, the other passes a
            // string to Hit, which takes no argument. The third is valid and must run despite the
            // failures before it.
            button.OnClick.Add(counter, "NoSuchMethod");
            button.OnClick.Add(counter, nameof(ClickCounter.Hit), "wrong argument type");
            button.OnClick.Add(counter, nameof(ClickCounter.Hit));
        });
        f.Click(0f, 0f);
        f.Click(0f, 0f);
        Assert.Equal(2, counter.Count);
        // Two clicks fail twice, yet each bad handler may appear in the log only once; Count
        // reaching 2 shows the good one ran both times.
        Assert.Single(f.Context.Log.Recent, l => l.Contains("NoSuchMethod"));
        Assert.Single(f.Context.Log.Recent, l => l.Contains("'Hit'"));
    }

    [Fact]
    public void OneShotHandlersRunOnce()
    {
        var list = new CallbackList();
        int runs = 0, always = 0;
        list.Add(() => runs++, oneShot: true);
        list.Add(() => always++);
        list.Invoke(null);
        list.Invoke(null);
        // After two invocations the one-shot handler has run once and the other twice. Only the
        // lasting handler remains in the list, hence a count of 1.
        Assert.Equal((1, 2, 1), (runs, always, list.Count));
    }

    /// <summary>
    /// Samples IsPointerOverWidget from a game hook in the very frame a press is seen, so a value
    /// that was updated only a frame later would show up as a wrong entry.
    /// </summary>
    public sealed class PressProbe : Behaviour
    {
        /// <summary>
        /// Must be set before the first press, because OnFrame reads it without a null check.
        /// </summary>
        public UIRoot? Root;
        public readonly List<bool> OverWidgetAtPress = new();

        protected internal override void OnFrame()
        {
            if (Input.PointerPressed) OverWidgetAtPress.Add(Root!.IsPointerOverWidget);
        }
    }
}
