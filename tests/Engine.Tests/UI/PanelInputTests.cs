/*
 * Drives a panel with one button through a headless host and checks which clicks and keys get
 * through. WithPanel builds the scene, opens the panel and returns it with a list that gains an
 * entry for each click the button accepts. Tests queue pointer or key input on the host and then
 * call Step, which processes it as one frame. The caller owns the returned host and disposes it.
 */
using System.Numerics;
using QuillonDrift.Engine.Tests.Drawing;

namespace QuillonDrift.Engine.Tests.UI;

/// <summary>A panel's buttons and the keys: what a panel on its way out, or one open on top, lets through.</summary>
public class PanelInputTests
{
    // The panel's button: centre of the screen, 200 x 80.
    private static readonly Vector2 OnButton = new(270, 480);

    private static (HeadlessHost host, Panel panel, Button button, List<string> clicks) WithPanel(bool hideOnClick)
    {
        var clicks = new List<string>();
        Panel? panel = null;
        Button? button = null;
        var host = TestWorld.Start(() =>
        {
            var canvas = UIFactory.CreateCanvas();
            panel = UIFactory.CreatePanel(canvas.gameObject, "Shop", Color.black, new Vector2(400, 400));
            button = UIFactory.CreateButton(panel.gameObject, "Buy", "Buy", () =>
            {
                clicks.Add("Buy");
                // The callback captures the variable, which is assigned before any click can
                // arrive.
                if (hideOnClick) panel!.Hide();
            }, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        });
        // Opened without animation and stepped once, so an animation seen later in a test comes
        // from Hide and not from the opening.
        panel!.Show(animate: false);
        host.Step();
        return (host, panel, button!, clicks);
    }

    [Fact]
    public void A_second_click_while_the_panel_fades_out_does_nothing()
    {
        var (host, panel, _, clicks) = WithPanel(hideOnClick: true);
        using (host)
        {
            host.PointerDown(OnButton);
            host.Step();
            host.PointerUp(OnButton);
            host.Step();
            Assert.Single(clicks);
            // Confirms the fade is still running. Without this, the second click could land after
            // the panel had gone and prove nothing.
            Assert.True(panel.IsAnimating);
            // A double click: the second press and release come while the panel is still on screen.
            host.PointerDown(OnButton);
            host.Step();
            host.PointerUp(OnButton);
            host.Step();
            Assert.True(panel.gameObject.activeSelf);
            Assert.Single(clicks);
            // The fading panel still keeps the pointer off what lies below.
            Assert.True(Input.IsPointerOverUI(OnButton));
        }
    }

    [Fact]
    public void A_click_and_a_key_on_the_same_frame_act_once()
    {
        var (host, _, button, clicks) = WithPanel(hideOnClick: false);
        using (host)
        {
            host.PointerDown(OnButton);
            host.Step();
            host.PointerUp(OnButton);
            // The pointer release and this component's direct Click both fall in the next Step,
            // yet only one click may count.
            new GameObject("enter").AddComponent<ClickOnUpdate>().target = button;
            host.Step();
            Assert.Single(clicks);
            // The component clicks again in this frame, so a count of 2 shows the guard lasts one
            // frame and does not block the button for good.
            host.Step();
            Assert.Equal(2, clicks.Count); // the next frame is a new press
        }
    }

    [Fact]
    public void A_shown_panel_holds_the_keys_until_it_starts_to_hide()
    {
        var (host, panel, _, _) = WithPanel(hideOnClick: false);
        using (host)
        {
            host.PressKey(KeyCode.Space);
            host.HoldKey(KeyCode.Left);
            host.Step();
            // While the panel holds the keys, the game's queries report nothing, but the
            // interface's own query still sees the press.
            Assert.True(Input.KeysTakenByUI);
            Assert.False(Input.GetKeyDown(KeyCode.Space));
            Assert.False(Input.GetKey(KeyCode.Left));
            Assert.False(Input.BackPressed);
            Assert.True(Input.GetUIKeyDown(KeyCode.Space));

            panel.Hide();
            host.PressKey(KeyCode.Space);
            host.Step();
            Assert.False(Input.KeysTakenByUI);
            Assert.True(Input.GetKeyDown(KeyCode.Space));
            // Left was held before the panel hid and never released, so it shows again without a
            // new press. Space had to be pressed again, because GetKeyDown reports only the frame
            // of the press.
            Assert.True(Input.GetKey(KeyCode.Left));
        }
    }

    [Fact]
    public void A_panel_that_does_not_hold_keys_lets_them_through()
    {
        var (host, panel, _, _) = WithPanel(hideOnClick: false);
        using (host)
        {
            // The panel stays open here, so this flag alone decides that the key gets through.
            panel.holdsKeys = false;
            host.PressKey(KeyCode.Up);
            host.Step();
            Assert.True(Input.GetKeyDown(KeyCode.Up));
        }
    }

    private sealed class ClickOnUpdate : Component
    {
        /// <summary>
        /// Set after the component is added, hence nullable and skipped while empty.
        /// </summary>
        public Button? target;
        protected internal override void Update() => target?.Click();
    }
}
