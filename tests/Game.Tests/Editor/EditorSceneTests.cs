/*
 * Drives the editor, its dialogs, the test play and the map's list of the player's levels through
 * the headless game. Boot comes before any tap, since it fills the game field that Tap and TapCell
 * use and lets the scene settle. Input goes in as taps and key presses, while results are read
 * from static state such as EditorScene.Model, SceneManager and Autoplay.Report, or from the files
 * saved. The data folder has a new name for each test, so saved levels do not carry over from one
 * to the next.
 */
using System.Numerics;
using QuillonDrift.Editor;
using QuillonDrift.Engine;
using QuillonDrift.Game.Tests.Menus;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.Scenes;
using QuillonDrift.Solver;

namespace QuillonDrift.Game.Tests.Editor;

/// <summary>The editor scene on the headless host, driven by taps as a player drives it.</summary>
public sealed class EditorSceneTests : IDisposable
{
    /// <summary>
    /// Only the name is made here; a test that boots no game and saves nothing may leave no folder,
    /// hence the check in Dispose.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "qd-editor-scene-" + Guid.NewGuid().ToString("N"));
    private TestGame? game;

    public void Dispose()
    {
        // The game is disposed before its data folder is deleted, so that it is no longer using
        // the files.
        game?.Dispose();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    private TestGame Boot(string scene = EditorScene.Name)
    {
        // The profile gives 5 lives and 20 gems before the boot, and the fixed seed 7 keeps runs
        // alike. The game is kept in the field for the taps and for Dispose.
        game = new TestGame((string?)null, 1, 7, dev: true, scene: scene, dataDir: data, beforeBoot: MenuRun.Profile(lives: 5, gems: 20));
        ScriptPlayer.SettleAll(game.Host);
        return game;
    }

    private void Tap(string button) => ScriptPlayer.Run(game!.Host, [ScriptStep.Tap(MenuRun.PixelOf(button))]);

    /// <summary>A tap on a board cell, in the canvas pixels of a screenshot.</summary>
    private void TapCell(int row, int col)
    {
        // Cell centres are measured from the middle of the canvas with y upwards, while taps count
        // from the top left with y downwards. A centre at (0, 0) is tapped at (270, 480), and one
        // at (0, 100) at (270, 380).
        var p = EditorScene.CellCentre(row, row, col);
        ScriptPlayer.Run(game!.Host, [ScriptStep.Tap(new Vector2(p.X + 270, 480 - p.Y))]);
    }

    [Fact]
    public void Taps_paint_with_the_chosen_kind_and_erase_a_cell_that_already_holds_it()
    {
        Boot();
        var m = EditorScene.Model;
        Tap("Kind5");
        Assert.Equal(5, m.Selected);
        TapCell(6, 4);
        Assert.Equal(5, m.Level[6, 4]);
        TapCell(6, 4);
        Assert.Equal(0, m.Level[6, 4]);
        // Rows count from 0, so painting row 10 stretches the new level from 8 rows to 11, and one
        // Undo takes back both the bubble and the growth.
        TapCell(10, 2);
        Assert.Equal(11, m.Level.Rows);
        Tap("Undo");
        Assert.Equal(8, m.Level.Rows);
        Assert.Equal("editor", Autoplay.Report(7).scene);
        Assert.Equal(8, Autoplay.Report(7).editor!.rows);
    }

    [Fact]
    public void A_test_play_costs_no_life_stores_no_stars_and_comes_back_to_the_edited_level()
    {
        Boot();
        var m = EditorScene.Model;
        // The limit of 12 and the bubble at (7, 0) mark this level: the limit shows that the
        // edited level is the one played, the bubble that the edits survive the trip.
        m.SetLimit(12);
        m.Select(3); m.Paint(7, 0);
        // Read before the test play and compared twice, once after the game has started and once
        // after the return, so a life taken at either end would show.
        int lives = InitScript.Lifes;
        Tap("TestPlay");
        Assert.Equal(SceneNames.GameScene, SceneManager.GetActiveScene().name);
        Assert.True(CustomPlay.Active);
        Assert.Equal(12, (int)LevelData.LimitAmount);
        Assert.Equal(CustomPlay.Number, mainscript.currentLevel);
        Assert.Equal(lives, InitScript.Lifes);
        Assert.Equal("Editor", QuillonDrift.UI.MenuManager.Instance!.MenuPause!.FindDeep("Map")!.FindDeep("Text")!.GetComponent<QuillonDrift.Engine.Label>()!.text);

        // The key is pressed only once the game is ready to shoot; the win menu then has to come
        // within the limit given to MustReach.
        game!.MustReach(() => Autoplay.ReadyToShoot(), 20, "play ready");
        game.Host.PressKey(KeyCode.W);
        game.MustReach(() => TestGame.State == GameState.WinMenu, 40, "the win menu");
        ScriptPlayer.SettleAll(game.Host);
        // Watching again starts the world afresh from the game's files: no way to lose the edited level there.
        Assert.False(QuillonDrift.UI.MenuManager.Instance!.MenuWin!.FindDeep("WatchAgain")!.activeSelf);
        Tap("Next");
        Assert.Equal(EditorScene.Name, SceneManager.GetActiveScene().name);
        Assert.False(CustomPlay.Active);
        // Same compares references: the editor must return with the very model it left, not with
        // an equal one loaded again.
        Assert.Same(m, EditorScene.Model);
        Assert.Equal(3, m.Level[7, 0]);
        Assert.Equal(0, PlayerPrefs.GetInt(GameEvent.StarsKey(CustomPlay.Number)));
        Assert.Equal(lives, InitScript.Lifes);
        Assert.True(LevelData.Source is FolderLevelSource, "the game's own levels are back");
    }

    [Fact]
    public void The_editor_refuses_to_play_or_save_a_level_the_reader_refuses_and_shows_why()
    {
        Boot();
        // A new level has no centre bubble, so changing the goal to Round is enough to make it
        // unplayable.
        EditorScene.Model.SetGoal(TargetType.Round);
        Tap("TestPlay");
        Assert.Equal(EditorScene.Name, SceneManager.GetActiveScene().name);
        Assert.Contains("centre bubble", Autoplay.Report(7).editor!.message);
        // Save only opens the dialog; SaveNew makes the attempt, which must end in a message and
        // an empty list.
        Tap("Save");
        Tap("SaveNew");
        Assert.StartsWith("Not saved", Autoplay.Report(7).editor!.message);
        Assert.Empty(PlayerLevels.Current.List());
    }

    [Fact]
    public void Save_then_open_and_the_solver_verdict_in_the_window_s_own_way()
    {
        Boot();
        var seen = new List<int>();
        // The desktop program plays each game in a worker process; here a stand-in answers at once.
        EditorSolver.Judge = (dir, level, seed) =>
        {
            // The lock allows for Judge being called from several threads at once, as List is not
            // made for concurrent adds.
            lock (seen) seen.Add(seed);
            // The level reaches the judge as a file named "1" in the folder handed over, not as
            // text in memory.
            Assert.True(File.Exists(Path.Combine(dir, "1")));
            // The value 6 + seed differs for each seed, so the verdict can be checked exactly: a
            // best of 7 comes from seed 1 and a worst of 10 from seed 4.
            return new SolverResult(level, seed, GameState.WinMenu, 6 + seed, 20, 900, 2, 100, 600, 1200, 1, 1, 800, 6, 0f, Array.Empty<string>()) { Goal = "RescuePets", Colours = 3 };
        };
        Tap("Save");
        Tap("SaveNew");
        Assert.Equal([new PlayerLevel(1, "")], PlayerLevels.Current.List());
        Assert.Equal(1, EditorScene.Model.Number);
        Assert.True(File.Exists(Path.Combine(data, "levels", "1")));

        Tap("Close");
        // Starting a new level between saving and opening makes sure that the number 1 read below
        // comes from the opened file.
        EditorScene.Model.New();
        Tap("Open");
        Tap("OpenRow0");
        Assert.Equal(1, EditorScene.Model.Number);

        Tap("Solve");
        var verdict = Autoplay.Report(7).editor!.solver;
        Assert.NotNull(verdict);
        Assert.True(verdict!.winnable);
        Assert.Equal((7, 10), (verdict.best, verdict.worst));
        // Both sides are sorted because the games may finish in any order. A seed left out or
        // played twice would still make the lists differ.
        Assert.Equal(EditorSolver.Seeds.Order(), seen.Order());

        // Enter on the verdict presses "Play it", the green button.
        game!.Host.PressKey(KeyCode.Return);
        ScriptPlayer.SettleAll(game.Host);
        Assert.Equal(SceneNames.GameScene, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void My_levels_on_the_map_play_the_player_s_level_and_lead_back_to_the_map()
    {
        var levels = PlayerLevels.ForDataDir(data);
        // The model needs the item catalogue, and no game has been booted yet to provide it. The
        // level is saved first so that the list on the map already holds it.
        LevelEditorBase.Instance = new LevelEditorBase { items = ItemCatalogue.Default() };
        var m = new EditorModel(LevelEditorBase.Instance.items);
        m.SetLimit(9);
        Assert.Null(levels.Save(1, m.Text, "Map test"));
        Boot(SceneNames.MapScene);
        Tap("MyLevels");
        Tap("MyLevelRow0");
        Assert.Equal(SceneNames.GameScene, SceneManager.GetActiveScene().name);
        Assert.Equal(9, (int)LevelData.LimitAmount);
        game!.MustReach(() => Autoplay.ReadyToShoot(), 20, "play ready");
        game.Host.PressKey(KeyCode.L);
        game.MustReach(() => TestGame.State is GameState.PreFailed or GameState.GameOver, 40, "the out-of-moves offer");
        ScriptPlayer.SettleAll(game.Host);
        game.Host.PressKey(KeyCode.Escape);
        ScriptPlayer.SettleAll(game.Host);
        // The first Escape may only close the offer and leave the game scene running, so a second
        // is sent only if that scene is still active.
        if (SceneManager.GetActiveScene().name == SceneNames.GameScene)
        {
            game.Host.PressKey(KeyCode.Escape);
            ScriptPlayer.SettleAll(game.Host);
        }
        Assert.Equal(SceneNames.MapScene, SceneManager.GetActiveScene().name);
        Assert.False(CustomPlay.Active);
        // The game's own levels, back on the map after the player's level.
        Assert.Equal(QuillonDrift.Solver.LevelCheck.LevelsIn(LevelData.DefaultLevelsDirectory).Count, Autoplay.Report(7).levels!.Count);

        // A level damaged outside the game is named in the list and not played.
        File.WriteAllText(Path.Combine(levels.Directory, "2"), "MODE 1\nSIZE 11/1\n1 2 3\n");
        Tap("MyLevels");
        Tap("MyLevelRow1");
        Assert.Equal(SceneNames.MapScene, SceneManager.GetActiveScene().name);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("My level 2 cannot be played"));

        // The editor opened from the list leads back to the map.
        Tap("OpenEditor");
        Assert.Equal(EditorScene.Name, SceneManager.GetActiveScene().name);
        Tap("Back");
        Assert.Equal(SceneNames.MapScene, SceneManager.GetActiveScene().name);
    }

    private static string Scene => SceneManager.GetActiveScene().name;
    /// <summary>
    /// Null both when no dialog is open and when there is no editor screen at all.
    /// </summary>
    private static string? Dialog => GameObject.FindObjectOfType<EditorScreen>()?.OpenDialog?.name;

    [Theory]
    [InlineData("key")]
    [InlineData("button")]
    public void Leaving_with_unsaved_edits_asks_and_only_the_leave_answer_drops_them(string how)
    {
        Boot();
        TapCell(6, 4);
        Assert.True(EditorScene.Model.Dirty);
        void Out()
        {
            // Both ways out must ask the same question, so the rest of the test does not depend on
            // which was taken.
            if (how == "key") { game!.Host.PressKey(KeyCode.Escape); ScriptPlayer.SettleAll(game.Host); }
            else Tap("Back");
        }

        Out();
        Assert.Equal(EditorScene.Name, Scene);
        Assert.Equal("EditorLeave", Dialog);
        // The back key on the question is "stay".
        game!.Host.PressKey(KeyCode.Escape);
        ScriptPlayer.SettleAll(game.Host);
        Assert.Equal(EditorScene.Name, Scene);
        Assert.Null(Dialog);

        Out();
        // Choosing to save leads to the save dialog instead of leaving. Escape there drops neither
        // the edits nor the editor, so the next way out has to ask again.
        Tap("LeaveSave");
        Assert.Equal("EditorSave", Dialog);
        game.Host.PressKey(KeyCode.Escape);
        ScriptPlayer.SettleAll(game.Host);

        Out();
        Tap("LeaveDrop");
        // An editor booted directly leaves to the title; one opened from the list on the map goes
        // back to the map.
        Assert.Equal(SceneNames.MenuScene, Scene);
    }

    [Fact]
    public void Leaving_with_nothing_unsaved_does_not_ask()
    {
        Boot();
        Assert.False(EditorScene.Model.Dirty);
        Tap("Back");
        Assert.Equal(SceneNames.MenuScene, Scene);
    }
}
