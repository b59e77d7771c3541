/*
 * These tests drive pointer input through a headless host and check what the UI makes of it:
 * button clicks, hits on pointer targets, the panel animation and the developer panel's buttons. A
 * scene is built in the callback given to TestWorld.Start, pointer events are then queued on the
 * host, and Step runs the frames in which they take effect. Points are in reference-screen pixels,
 * 540 x 960 with y going up from the bottom. TapScreen, at the end, is the shared press, hold and
 * release sequence.
 */
using System.Numerics;
using QuillonDrift.Engine.Tests.Drawing;

namespace QuillonDrift.Engine.Tests.UI;

public class UIPointerTests
{
    // The button's box on the reference screen: centre (270, 200), 200 x 80.
    private static readonly Vector2 OnButton = new(300, 210);
    /// <summary>
    /// Same x as the button's centre, but far above its top edge at 200 + 80 / 2 = 240.
    /// </summary>
    private static readonly Vector2 OffButton = new(270, 600);

    /// <summary>
    /// The host comes back already stepped once and belongs to the caller, who must dispose it. The
    /// click callback adds to the returned list, so its count stays current as frames run.
    /// </summary>
    private static (HeadlessHost host, Button button, List<string> clicks) WithButton()
    {
        var clicks = new List<string>();
        Button? b = null;
        var host = TestWorld.Start(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            // Anchor (0.5, 0) is the middle of the bottom edge, (270, 0); the offset (0, 200)
            // lifts the centre to (270, 200), so the box spans x 170 to 370 and y 160 to 240.
            b = UIFactory.CreateButton(canvas.gameObject, "Play", "Play", () => clicks.Add("Play"), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(200, 80));
        });
        host.Step();
        return (host, b!, clicks);
    }

    public static TheoryData<Vector2, Vector2, int> Presses => new()
    {
        { OnButton, OnButton, 1 },   // press and release over it
        { OffButton, OnButton, 0 },  // press began elsewhere
        { OnButton, OffButton, 0 },  // dragged off before release
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Button_clicks_on_release_over_it_after_a_press_over_it(Vector2 down, Vector2 up, int expected)
    {
        var (host, _, clicks) = WithButton();
        using (host)
        {
            host.PointerDown(down);
            // The press is held over several frames, so the move and the release arrive in later
            // frames than the press.
            host.Step(3);
            host.PointerMove(up);
            host.Step();
            host.PointerUp(up);
            host.Step();
            Assert.Equal(expected, clicks.Count);
            // Further idle frames show that a click is neither delivered late nor repeated.
            host.Step(5);
            Assert.Equal(expected, clicks.Count);
        }
    }

    [Fact]
    public void Press_and_release_inside_one_frame_still_clicks()
    {
        var (host, _, clicks) = WithButton();
        using (host)
        {
            // Both events come before the single Step, so one frame has to handle the press and
            // the release together.
            host.PointerDown(OnButton);
            host.PointerUp(OnButton);
            host.Step();
            Assert.Single(clicks);
        }
    }

    [Fact]
    public void Disabled_or_hidden_button_does_not_click()
    {
        var (host, button, clicks) = WithButton();
        using (host)
        {
            // Each way of switching the button off is undone before the next is tried, so every
            // tap tests one cause alone.
            button.interactable = false;
            host.TapScreen(OnButton);
            button.interactable = true;
            // The group sits on the button's parent, so this tap checks that a setting higher in
            // the hierarchy reaches the button.
            var group = button.transform.Parent!.AddComponent<CanvasGroup>();
            group.interactable = false;
            host.TapScreen(OnButton);
            group.interactable = true;
            button.gameObject.SetActive(false);
            host.TapScreen(OnButton);
            Assert.Empty(clicks);
            // The last tap must click; otherwise the empty list above could just mean that the
            // taps missed.
            button.gameObject.SetActive(true);
            host.TapScreen(OnButton);
            Assert.Single(clicks);
        }
    }

    [Fact]
    public void Pointer_over_ui_only_over_live_pointer_targets()
    {
        Label? label = null;
        UIImage? blocker = null;
        Panel? panel = null;
        using var host = TestWorld.Start(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            // The label hangs from the top left corner: (0, 960) + (60, -40) gives (60, 920). The
            // bar hangs from the top right: (540, 960) + (-60, -40) gives (480, 920).
            label = UIFactory.CreateLabel(canvas.gameObject, "Moves", "25", new Vector2(0, 1), new Vector2(60, -40), new Vector2(100, 60));
            blocker = UIFactory.CreateImage(canvas.gameObject, "Bar", Color.white, new Vector2(1, 1), new Vector2(-60, -40), new Vector2(100, 60));
            panel = UIFactory.CreatePanel(canvas.gameObject, "Menu", Color.black, new Vector2(300, 300));
        });
        host.Step();
        var onLabel = new Vector2(60, 920);
        var onBar = new Vector2(480, 920);
        var centre = new Vector2(270, 480);
        Assert.False(Input.IsPointerOverUI(onLabel));   // text does not catch the pointer by default
        Assert.True(Input.IsPointerOverUI(onBar));
        Assert.False(Input.IsPointerOverUI(centre));    // the panel is hidden
        Assert.False(Input.IsPointerOverUI(new Vector2(270, 10)));

        // Without animation the panel is a target straight away, with no Step between. At 300 x
        // 300 round the centre it covers (270, 480).
        panel!.Show(animate: false);
        Assert.True(Input.IsPointerOverUI(centre));
        // The two flags are swapped, so both answers must turn round; this shows that
        // raycastTarget decides and not the kind of element.
        blocker!.raycastTarget = false;
        label!.raycastTarget = true;
        Assert.False(Input.IsPointerOverUI(onBar));
        Assert.True(Input.IsPointerOverUI(onLabel));
        // The panel is still shown here; only the group's flag takes it out of the hit test.
        panel.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Assert.False(Input.IsPointerOverUI(centre));

        // The overload without an argument asks about the host's own pointer, so that is moved and
        // a frame run first.
        host.PointerMove(onLabel);
        host.Step();
        Assert.True(Input.IsPointerOverUI());
    }

    [Fact]
    public void Panel_shows_and_hides_with_a_short_animation()
    {
        Panel? panel = null;
        using var host = TestWorld.Start(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            panel = UIFactory.CreatePanel(canvas.gameObject, "MenuGameOver", Color.black, new Vector2(300, 300));
        });
        int shown = 0, hidden = 0;
        panel!.Shown += () => shown++;
        panel.Hidden += () => hidden++;
        Assert.False(panel.IsShown);

        // IsShown changes in the call itself, while the animation and the Shown event follow over
        // the next frames.
        panel.Show();
        Assert.True(panel.IsShown);
        Assert.True(panel.gameObject.activeSelf);
        host.Step(6); // 0.1 s: partway, smaller and see-through
        Assert.True(panel.IsAnimating);
        Assert.InRange(panel.transform.localScale.X, 0.85f, 0.999f);
        // Single also demands that the panel is the only rounded rectangle drawn; a second one in
        // the scene would make this throw.
        var box = TestWorld.Collect().Commands.Single(c => c.Kind == DrawKind.RoundedRect);
        Assert.InRange(box.Color.a, 0.05f, 0.95f);
        // That makes 16 frames, about 0.27 s at 60 a second, by which time the animation must be
        // over.
        host.Step(10);
        Assert.False(panel.IsAnimating);
        Assert.Equal(Vector3.One, panel.transform.localScale);
        Assert.Equal(1f, TestWorld.Collect().Commands.Single(c => c.Kind == DrawKind.RoundedRect).Color.a);
        Assert.Equal(1, shown);

        panel.Hide();
        Assert.False(panel.IsShown);
        Assert.True(panel.gameObject.activeSelf); // still fading out
        // The object is switched off only once the fade has ended, and its scale is back at one
        // although hiding changes it on the way.
        host.Step(16);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(Vector3.One, panel.transform.localScale);
        Assert.Equal(1, hidden);

        // Showing without animation still raises Shown, within the call, so the count goes from 1
        // to 2.
        panel.Show(animate: false);
        Assert.True(panel.IsShown);
        Assert.Equal(2, shown);
        panel.Hide(animate: false);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void Developer_panel_button_reports_its_click()
    {
        int clicks = 0;
        using var host = TestWorld.Start(() => { });
        var driver = new GameObject("dev").AddComponent<DevButtons>();
        // The buttons are declared anew in every Update, and Button returns true in the frame that
        // reports its click. Only the second result is counted, so a click credited to the wrong
        // button shows up.
        driver.OnFrame = () =>
        {
            DevPanel.Button("Add coins");
            if (DevPanel.Button("Full lives")) clicks++;
        };
        // The buttons must have been declared in a frame before the pointer test can find them.
        host.Step();
        // Second button: top at 10 + 40 + 6 = 56 px from the top, 40 high.
        var second = new Vector2(100, 960 - 76);
        Assert.True(Input.IsPointerOverUI(second));
        host.TapScreen(second);
        Assert.Equal(1, clicks);
        Assert.Contains(host.LastDrawList.Commands, c => c.Kind == DrawKind.Text && c.Text == "Full lives");
        // The first button spans 10 to 50 px from the top, so 30 is its middle; the count must
        // stay at 1.
        host.TapScreen(new Vector2(100, 960 - 30)); // the first button
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Runs a test's delegate once per frame from inside Update; with no delegate set it does
    /// nothing.
    /// </summary>
    private sealed class DevButtons : Component
    {
        public Action? OnFrame;
        protected internal override void Update() => OnFrame?.Invoke();
    }
}

internal static class HostTapExtensions
{
    /// <summary>Press, hold two frames, release at one reference-screen point.</summary>
    public static void TapScreen(this HeadlessHost host, Vector2 screen)
    {
        host.PointerDown(screen);
        host.Step(2);
        host.PointerUp(screen);
        // The release takes effect in this frame, so callers can assert as soon as the method
        // returns.
        host.Step();
    }
}
