using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;

namespace QuillonDrift.Game.Tests.Menus;

/// <summary>The developer buttons (--dev) stay off the dialogs and menus they would cover.</summary>
public class DevPanelTests
{
    // The centre of the first developer button, in the pointer's space (origin bottom-left).
    private static readonly Vector2 FirstButton = new(430, Screen.ReferenceHeight - 200);

    [Theory]
    [InlineData("FacebookButton")]   // the log-in dialog of the service layer
    [InlineData("CoinsChip/Plus")]   // the coin shop menu
    public void The_developer_buttons_hide_while_a_dialog_or_menu_is_open(string opener)
    {
        using var run = new MenuRun(SceneNames.MapScene, dev: true, prepare: MenuRun.Profile());
        run.Host.Step(2);
        Assert.True(DevPanel.Contains(FirstButton));

        run.Tap(opener);
        run.Host.Step(2);
        Assert.True(ServiceCanvas.HasModal || MenuRun.Panels.Count > 0);
        Assert.False(DevPanel.Contains(FirstButton));
    }
}
