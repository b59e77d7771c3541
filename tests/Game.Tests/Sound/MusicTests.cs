/*
 * Wins two levels in a row with the music setting at 1 and then at 0, and follows the volume of
 * the looping music source through the fanfare, the win menu and the map.
 */
using QuillonDrift.Engine;
using QuillonDrift.Game.Tests.Menus;
using QuillonDrift.Level;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Sound;

public class MusicTests
{
    private static AudioSource MusicSource()
    {
        var go = GameObject.Find(Music.ObjectName);
        Assert.NotNull(go);
        return Assert.IsType<AudioSource>(go!.GetComponent<AudioSource>());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_music_is_quiet_for_the_win_s_fanfare_and_back_at_its_setting_on_the_win_menu_and_the_map(float setting)
    {
        using var run = new MenuRun(SceneNames.GameScene, dev: true, prepare: () =>
        {
            MenuRun.Profile()();
            PlayerPrefs.SetFloat("Music", setting);
        });
        var source = MusicSource();
        Assert.True(source.loop);
        Assert.Equal(setting, source.volume);

        // Level 1's Next plays level 2; level 2's Next goes to the map.
        run.Key(KeyCode.W);
        run.Tap("Next");
        run.Host.PressKey(KeyCode.W);
        run.Host.Step(30);
        // Read 30 steps after the win key, before Settle lets the win run on to its menu; only the
        // case with setting 1 tells quiet from normal.
        Assert.Equal(0f, MusicSource().volume);
        run.Settle();
        Assert.Equal(new[] { "MenuWin" }, MenuRun.Panels);
        Assert.Equal(setting, MusicSource().volume);
        run.Tap("Next");
        Assert.Equal(SceneNames.MapScene, MenuRun.Scene);
        // The source has to outlive the scene change, so the instance found at the start is
        // compared here.
        Assert.Same(source, MusicSource());
        Assert.Equal(setting, source.volume);
    }
}
