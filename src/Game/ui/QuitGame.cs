using QuillonDrift.Localization;
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>The back key with no panel open: on the title it asks whether to quit; on the map it goes back to the title.</summary>
public static class QuitGame
{
    public static void OnBack()
    {
        string scene = SceneManager.GetActiveScene().name;
        var mm = MenuManager.Instance;
        if (scene == SceneNames.MenuScene)
        {
            if (mm?.MenuQuit is { } q) MenuManager.ShowPanel(q);
            else Application.Quit();
        }
        else if (scene == SceneNames.MapScene)
        {
            if (mm is not null && (MenuManager.IsVisible(mm.MenuPlay) || MenuManager.IsVisible(mm.MenuCurrencyShop) || MenuManager.IsVisible(mm.MenuLifeShop)))
                return;
            if (QuillonDrift.Editor.MyLevelsPanel.IsOpen) return;
            SceneManager.LoadScene(SceneNames.MenuScene);
        }
    }
}
