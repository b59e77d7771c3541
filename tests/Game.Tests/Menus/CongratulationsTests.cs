/*
 * Starts the map with the last level open and checks which panel comes up by itself, depending on
 * whether that level already has stars.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Progress;

namespace QuillonDrift.Game.Tests.Menus;

/// <summary>Back on the map at the last level, already won: the congratulations, not a silent map.</summary>
public class CongratulationsTests
{
    [Theory]
    [InlineData(true, "CongratulationsMenu")]
    [InlineData(false, "MenuPlay")]
    public void Reaching_the_last_level_again_congratulates_once_it_is_won(bool lastWon, string panel)
    {
        int count = 0;
        using var run = new MenuRun(SceneNames.MapScene, prepare: () =>
        {
            count = LevelCatalog.Count();
            MenuRun.Profile(openLevel: count)();
            // Levels before the last get three stars in both cases; the last gets them only when
            // it counts as won.
            for (int i = 1; i <= count; i++)
                if (i < count || lastWon) PlayerPrefs.SetInt(StoredKeys.StarsCount(i), 3);
        });
        Assert.True(run.Host.RunUntil(() => MenuRun.Panels.Count > 0, 10f), "no panel opened on the map");
        Assert.Equal(new[] { panel }, MenuRun.Panels);
        // The rest concerns the congratulations: Return closes them and the player stays on the
        // map.
        if (!lastWon) return;
        run.Key(KeyCode.Return);
        Assert.Empty(MenuRun.Panels);
        Assert.Equal(SceneNames.MapScene, MenuRun.Scene);
    }
}
