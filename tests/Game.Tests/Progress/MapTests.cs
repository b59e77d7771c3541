/*
 * Drives the level map from stored progress: which levels are open, where the hero stands and
 * walks, and what taps, drags and wins change. Open writes stars and the last chosen level into
 * PlayerPrefs and then boots the map scene, which takes its state from them, so progress has to be
 * stored before the boot. Walk then waits until the automatic move has ended, and the tests
 * compare map nodes, stored keys and the game state. Others use the spline, the mover, the grid
 * button or the command-line runner without Open. The temporary level folder and the host belong
 * to the test instance and are removed in Dispose.
 */
using System.Numerics;
using System.Text.Json;
using QuillonDrift.Desktop;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.Progress.Roads;

namespace QuillonDrift.Game.Tests.Progress;

/// <summary>The "map" scene on the headless host with ten level files, the player's stars set beforehand.</summary>
public sealed class MapTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs apart, so tests in parallel processes do not delete each other's
    /// level files.
    /// </summary>
    private readonly string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qd-map-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null until Open or the test itself creates a host, which is why Dispose allows for
    /// null.
    /// </summary>
    private HeadlessHost? host;

    public MapTests()
    {
        Directory.CreateDirectory(dir);
        var level1 = File.ReadAllText(System.IO.Path.Combine(LevelData.DefaultLevelsDirectory, "1"));
        // The ten files are copies of one valid level, named by bare number. The map tests need
        // the files to exist and to load, not to differ.
        for (int n = 1; n <= 10; n++) File.WriteAllText(System.IO.Path.Combine(dir, n.ToString()), level1);
    }

    public void Dispose()
    {
        // The host goes before the folder it works with. The levels directory is static and
        // outlives this instance, so it is cleared to keep later tests from looking in a deleted
        // folder.
        host?.Dispose();
        LevelData.LevelsDirectory = null;
        Directory.Delete(dir, true);
    }

    /// <summary>Opens the map with levels 1..<paramref name="won"/> won (stars cycling 1, 2, 3) and "OpenLevel" set (or absent).</summary>
    private LevelsMap Open(int won, int? openLevel, bool dev = false)
    {
        // A test may open the map twice, so the previous host is disposed before the new one
        // starts.
        host?.Dispose();
        host = new HeadlessHost(4);
        GameApp.Setup(new GameConfig { LevelsDir = dir, Scene = SceneNames.MapScene, DevKeys = dev });
        // Levels 1, 2, 3, 4 get 1, 2, 3, 1 stars. Tests further down rely on this, for example on
        // level 2 having two.
        for (int n = 1; n <= won; n++) PlayerPrefs.SetInt(StoredKeys.StarsCount(n), 1 + (n - 1) % 3);
        // Null leaves the key absent, as for a new player, which is a different case from any
        // stored number.
        if (openLevel is { } o) PlayerPrefs.SetInt(StoredKeys.OpenLevel, o);
        host.Boot(() => { }, SceneNames.MapScene);
        return LevelsMap.Instance!;
    }

    private static GameState State => GameEvent.Instance!.GameStatus;
    private static Vector2 Hero(LevelsMap map) => map.WaypointsMover!.gameObject.position2;
    /// <summary>
    /// Both conditions are needed: the mover is idle during the pause before the automatic walk,
    /// and waiting for it alone would return before the hero had set off.
    /// </summary>
    private void Walk(LevelsMap map) => Assert.True(host!.RunUntil(() => !map.Opening && !map.WaypointsMover!.IsRunning, 20f), "the hero never stopped");

    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(2, 0, true)]
    [InlineData(2, 1, false)]
    [InlineData(6, 4, true)]
    [InlineData(6, 5, false)]
    public void A_level_opens_with_a_star_on_the_level_before(int level, int won, bool locked)
    {
        var map = Open(won, null);
        // The static query, the node's own flag and the lock picture must agree. Level 1 needs no
        // star, while level 6 stays locked with four wins because the star on level 5 is missing.
        Assert.Equal(locked, LevelsMap.IsLevelLocked(level));
        Assert.Equal(locked, map.GetLevel(level)!.IsLocked);
        Assert.Equal(locked, map.GetLevel(level)!.Lock!.activeSelf);
    }

    [Fact]
    public void The_map_lists_every_level_file_in_order()
    {
        var map = Open(0, null);
        // The comparison is in numeric order. Sorting the file names as text would put 10 directly
        // after 1.
        Assert.Equal(Enumerable.Range(1, 10), map.MapLevels.Select(l => l.Number));
    }

    [Fact]
    public void A_new_player_stands_on_level_one_and_nothing_opens_by_itself()
    {
        var map = Open(0, null);
        Assert.Equal(1, map.CharacterLevel!.Number);
        // Two seconds are longer than the pause before the automatic walk, so the attempt to go on
        // to level 2 has been made and refused, as the log entry shows.
        host!.RunSeconds(2f);
        Assert.Equal(1, map.CharacterLevel!.Number);
        Assert.Equal(GameState.Map, State);
        Assert.Contains(Log.Entries, e => e.Message == "Can't go to locked level number 2.");
        // The refused move must not store a choice, or the next start would treat the player as
        // having picked a level.
        Assert.False(PlayerPrefs.HasKey(StoredKeys.OpenLevel));
    }

    [Fact]
    public void After_a_win_the_hero_walks_on_and_the_next_level_is_chosen()
    {
        var map = Open(5, 5);
        Assert.Equal(5, map.CharacterLevel!.Number);
        Assert.Equal(map.GetLevel(5)!.PathPivot, Hero(map));
        // The hero sets off between 0.9 and 1.2 seconds after the boot: the first check finds him
        // still in place, the second finds him walking.
        host!.RunSeconds(0.9f);
        Assert.Equal(map.GetLevel(5)!.PathPivot, Hero(map));
        host.RunSeconds(0.3f);
        Assert.True(map.WaypointsMover!.IsRunning);
        var halfway = Hero(map);
        Walk(map);
        Assert.NotEqual(halfway, Hero(map));
        Assert.Equal(6, map.CharacterLevel!.Number);
        Assert.Equal(map.GetLevel(6)!.PathPivot, Hero(map));
        // Arriving does what a tap on the level would do: the new number is stored and the play
        // menu opens.
        Assert.Equal(6, PlayerPrefs.GetInt(StoredKeys.OpenLevel));
        Assert.Equal(GameState.PlayMenu, State);
    }

    [Fact]
    public void After_a_loss_the_next_level_stays_locked_and_the_hero_stays()
    {
        // Four wins open level 5, which was just played without gaining a star, so level 6 is
        // locked and the automatic walk has nowhere to go.
        var map = Open(4, 5);
        Walk(map);
        Assert.Equal(5, map.CharacterLevel!.Number);
        Assert.True(map.GetLevel(6)!.IsLocked);
        Assert.Equal(5, PlayerPrefs.GetInt(StoredKeys.OpenLevel));
        Assert.Equal(GameState.Map, State);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    public void After_replaying_an_earlier_level_the_hero_goes_on_from_the_furthest_open_level(int replayed)
    {
        // Levels 1 to 8 won, level 9 open; the player went back to an earlier level and played it again.
        var map = Open(8, replayed);
        // The hero starts on level 8, the one before the furthest open level, whichever level was
        // replayed. He therefore walks one step to 9 and not on from 4 or 7.
        Assert.Equal(8, map.CharacterLevel!.Number);
        Walk(map);
        Assert.Equal(9, map.CharacterLevel!.Number);
        Assert.Equal(9, PlayerPrefs.GetInt(StoredKeys.OpenLevel));
        Assert.Equal(GameState.PlayMenu, State);
    }

    [Fact]
    public void At_the_last_level_the_hero_stays_there_and_a_won_last_level_does_not_reopen_its_play_menu()
    {
        var map = Open(10, 10);
        Assert.Equal(10, map.CharacterLevel!.Number);
        Walk(map);
        Assert.Equal(10, map.CharacterLevel!.Number);
        Assert.Equal(10, PlayerPrefs.GetInt(StoredKeys.OpenLevel));
        // With no level 11 to walk to, the state must remain Map; opening the menu here would
        // offer the level just won once more.
        Assert.Equal(GameState.Map, State);
    }

    [Fact]
    public void A_stored_level_that_is_not_open_yet_puts_the_hero_on_the_last_open_one()
    {
        var map = Open(2, 7);
        // Two wins open levels 1 to 3, so the stored 7 is brought down to 3. Level 4 is locked,
        // and the hero remains there.
        Assert.Equal(3, map.CharacterLevel!.Number);
        Walk(map);
        Assert.Equal(3, map.CharacterLevel!.Number);
    }

    [Fact]
    public void Tapping_an_open_level_chooses_it_and_a_locked_one_does_nothing()
    {
        var map = Open(1, 1);
        Walk(map);
        // The walk has already chosen level 2 and opened its menu. The tap on locked level 5 must
        // leave both as they are, so the stored number is the telling check.
        host!.TapWorld(map.GetLevel(5)!.PathPivot);
        Assert.Equal(GameState.PlayMenu, State);
        Assert.Equal(2, PlayerPrefs.GetInt(StoredKeys.OpenLevel));

        // Standing on level 3 with level 4 locked: no play menu opens by itself.
        var map2 = Open(2, 3);
        Walk(map2);
        Assert.Equal(GameState.Map, State);
        host!.TapWorld(map2.GetLevel(1)!.PathPivot);
        // The choice is stored and the menu opens at the tap, before the hero has arrived; the
        // walk is waited for only afterwards.
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.OpenLevel));
        Assert.Equal(GameState.PlayMenu, State);
        Walk(map2);
        Assert.Equal(1, map2.CharacterLevel!.Number);
    }

    [Theory]
    [InlineData(1, 2, 2)]
    [InlineData(2, 3, 3)]
    [InlineData(3, 1, 3)]
    public void Completing_a_level_keeps_the_best_stars(int level, int stars, int kept)
    {
        // Levels 1, 2 and 3 begin with 1, 2 and 3 stars, so the first two cases improve the record
        // and the third, one star against three, must not lower it.
        var map = Open(3, null);
        map.CompleteLevel(level, stars);
        Assert.Equal(kept, PlayerPrefs.GetInt(StoredKeys.StarsCount(level)));
        Assert.Equal(kept, map.GetLevel(level)!.StarsCount);
    }

    [Theory]
    [InlineData(5, 2, "Can't complete locked level 5.")]
    [InlineData(2, 0, "Can't complete level 2. Invalid stars count 0.")]
    [InlineData(2, 4, "Can't complete level 2. Invalid stars count 4.")]
    public void Completing_a_locked_level_or_with_bad_stars_is_refused(int level, int stars, string message)
    {
        // One win leaves level 2 open but without stars and level 5 locked. Each case then breaks
        // a single rule: the level must be open, and the stars must lie between 1 and 3.
        var map = Open(1, null);
        map.CompleteLevel(level, stars);
        Assert.Contains(Log.Entries, e => e.Message == message);
        Assert.False(PlayerPrefs.HasKey(StoredKeys.StarsCount(level)));
    }

    [Fact]
    public void Clearing_all_progress_locks_every_level_but_the_first()
    {
        var map = Open(6, 6);
        map.ClearAllProgress();
        Assert.All(map.MapLevels, l => Assert.Equal(l.Number > 1, l.IsLocked));
    }

    [Fact]
    public void Stars_show_as_single_stars_or_as_one_picture_per_count()
    {
        var map = Open(2, null);
        var node = map.GetLevel(2)!;
        // Separate stars add up, so two stars light the first two pictures. The solid style below
        // lights just the picture whose index equals the count.
        Assert.Equal(new[] { true, true, false }, new[] { node.Star1!, node.Star2!, node.Star3! }.Select(s => s.activeSelf));
        map.SetStarsType(StarsType.Solid);
        Assert.False(node.StarsHoster!.activeSelf);
        Assert.True(node.SolidStarsHoster!.activeSelf);
        Assert.Equal(new[] { false, false, true, false },
            new[] { node.SolidStars0!, node.SolidStars1!, node.SolidStars2!, node.SolidStars3! }.Select(s => s.activeSelf));
        // A locked level shows no stars even when some are stored.
        PlayerPrefs.SetInt(StoredKeys.StarsCount(5), 3);
        map.SetStarsType(StarsType.Separated);
        // Level 4 has no star, so level 5 is still locked, and the lock wins over the three stars
        // stored for it.
        Assert.False(map.GetLevel(5)!.Star1!.activeSelf);
    }

    [Fact]
    public void The_view_stays_inside_the_map_and_scrolls_with_the_wheel()
    {
        var map = Open(0, null);
        var cam = map.MapCamera!;
        // Asks for a point outside the map on both axes. The height is held 7 units inside the
        // lower edge and the sideways offset is dropped to 0.
        cam.SetPosition(new Vector2(5f, -100f));
        var p = cam.gameObject.position2;
        Assert.Equal(cam.Bounds.yMin + 7f, p.Y, 3);
        Assert.Equal(0f, p.X, 3);
        host!.Scroll(2f);
        host.Step(2);
        // The view starts at its lower limit, so two notches of the wheel must raise it by exactly
        // two steps.
        Assert.Equal(cam.Bounds.yMin + 7f + 2 * cam.WheelStep, cam.gameObject.position2.Y, 3);
        cam.SetPosition(new Vector2(0, 1e6f));
        Assert.Equal(cam.Bounds.yMax - 7f, cam.gameObject.position2.Y, 3);
    }

    [Fact]
    public void Dragging_moves_the_view_with_the_pointer_and_glides_on()
    {
        var map = Open(0, null);
        var cam = map.MapCamera!;
        // Starting in the middle leaves room to move, so the drag is not cut short by the limits
        // of the map.
        cam.SetPosition(new Vector2(0, cam.Bounds.center.Y));
        float start = cam.gameObject.position2.Y;
        host!.PointerDown(new Vector2(270, 300));
        host.Step();
        // The pointer goes down 200 pixels in ten moves with a frame after each, so the view
        // follows a real movement with a speed that can carry on after the release.
        for (int i = 1; i <= 10; i++) { host.PointerMove(new Vector2(270, 300 - i * 20)); host.Step(); }
        float dragged = cam.gameObject.position2.Y;
        // Pulling the land down shows what lies above.
        Assert.True(dragged > start + 2f, $"view at {dragged}, started at {start}");
        host.PointerUp();
        // No pointer input arrives during these 30 frames, so further movement can only come from
        // the glide.
        host.Step(30);
        Assert.True(cam.gameObject.position2.Y > dragged + 0.2f, "no glide after the release");
        // A release at the end of a drag must not count as a tap, which could have opened a level.
        Assert.Equal(GameState.Map, State);
    }

    [Fact]
    public void Catmull_rom_runs_through_its_middle_points()
    {
        Vector2 p0 = new(0, 0), p1 = new(1, 0), p2 = new(2, 1), p3 = new(3, 1);
        // The curve covers the stretch between the second and third points: 0 gives p1 and 1 gives
        // p2, while the outer points only shape the bend.
        Assert.Equal(p1, SplineCurve.Point(p0, p1, p2, p3, 0f));
        Assert.Equal(p2, SplineCurve.Point(p0, p1, p2, p3, 1f));
        var mid = SplineCurve.Point(p0, p1, p2, p3, 0.5f);
        // At one half the weights are (-p0 + 9 p1 + 9 p2 - p3) / 16, so x is (9 + 18 - 3) / 16 =
        // 1.5 and y is (9 - 1) / 16 = 0.5.
        Assert.Equal(1.5f, mid.X, 5);
        Assert.Equal(0.5f, mid.Y, 5);
        // Evenly spaced points on a line give the line itself.
        var line = SplineCurve.Point(new(0, 0), new(1, 1), new(2, 2), new(3, 3), 0.25f);
        Assert.Equal(1.25f, line.X, 5);
        Assert.Equal(1.25f, line.Y, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_mover_walks_waypoint_by_waypoint_and_ignores_a_second_walk(bool curved)
    {
        host = new HeadlessHost(1);
        var path = new PathMap { IsCurved = curved };
        path.Waypoints.AddRange(new Vector2[] { new(0, 0), new(0, 3), new(3, 3), new(3, 6) });
        var go = new GameObject("walker");
        var mover = go.AddComponent<WaypointsMover>();
        mover.Path = path;
        mover.Speed = 3f;
        int done = 0;
        Assert.True(mover.Move(new Vector2(3, 6), new Vector2(0, 0), () => done++));
        // A second walk is refused while the first runs. Its callback would add 10, so a final
        // count of 1 proves both that it never ran and that the first ran once.
        Assert.False(mover.Move(new Vector2(0, 0), new Vector2(3, 6), () => done += 10));
        var seen = new List<Vector2>();
        Assert.True(host.RunUntil(() => { seen.Add(go.position2); return done > 0; }, 10f));
        Assert.Equal(1, done);
        // Exact equality is meant: the walker must end on the waypoint itself and not merely
        // within a step of it.
        Assert.Equal(Vector2.Zero, go.position2);
        // Backwards along the road, so it passed the corner at (3, 3) on the way.
        Assert.Contains(seen, p => Vector2.Distance(p, new Vector2(3, 3)) < 0.1f);
        // Nine units of road at three a second (a curve is a little longer).
        Assert.InRange(Time.time, 2.9f, curved ? 4.2f : 3.2f);
    }

    [Fact]
    public void A_headless_win_then_the_map_on_the_same_data_opens_level_two_and_a_loss_does_not()
    {
        // The runs share this data folder, so progress saved by one is what the next one reads.
        var data = System.IO.Path.Combine(dir, "data");
        JsonElement Run(params string[] args)
        {
            var outFile = System.IO.Path.Combine(dir, "state.json");
            var all = new[] { "--headless", "--seed", "5", "--data-dir", data, "--state-out", outFile }.Concat(args).ToArray();
            Assert.Equal(Runner.Ok, Runner.RunHeadless(CommandLine.Parse(all)));
            // The element is cloned because it would otherwise depend on the JsonDocument it was
            // parsed from. The output file is overwritten by the next run, so each result is read
            // at once.
            return JsonDocument.Parse(File.ReadAllText(outFile)).RootElement.Clone();
        }
        // Goes back to the default level folder, because these runs play the real level 1 and the
        // map is compared with the whole catalogue.
        LevelData.LevelsDirectory = null;
        var won = Run("--level", "1", "--shoot", "-0.66,1.5", "--shoot", "-0.66,1.5", "--shoot", "-0.66,1.5");
        Assert.Equal("WinMenu", won.GetProperty("state").GetString());
        Assert.Equal(4, won.GetProperty("lives").GetInt32());
        Assert.False(won.TryGetProperty("levels", out _));
        var map = Run("--scene", "map");
        Assert.Equal("map", map.GetProperty("scene").GetString());
        var levels = map.GetProperty("levels").EnumerateArray().ToList();
        Assert.Equal(LevelCatalog.Count(), levels.Count);
        Assert.Equal(won.GetProperty("stars").GetInt32(), levels[0].GetProperty("stars").GetInt32());
        // The win on level 1 opens level 2 only. Level 3 is still locked, as level 2 has no star
        // yet.
        Assert.False(levels[1].GetProperty("locked").GetBoolean());
        Assert.True(levels[2].GetProperty("locked").GetBoolean());
        Assert.Equal(2, map.GetProperty("openLevel").GetInt32());
        Assert.Equal("PlayMenu", map.GetProperty("state").GetString());
        // The play scene alone plays the level chosen last, and it costs a life.
        var next = Run("--scene", "game", "--quit-after", "1");
        Assert.Equal(2, next.GetProperty("level").GetInt32());
        Assert.Equal(map.GetProperty("lives").GetInt32() - 1, next.GetProperty("lives").GetInt32());

        // Wipes the saved win, so the loss that follows starts from a new player's data and level
        // 2 cannot be open from before.
        Directory.Delete(data, true);
        var lost = Run("--level", "1", "--dev", "--key", "L");
        Assert.Equal("PreFailed", lost.GetProperty("state").GetString());
        var after = Run("--scene", "map");
        var afterLevels = after.GetProperty("levels").EnumerateArray().ToList();
        Assert.True(afterLevels[1].GetProperty("locked").GetBoolean());
        Assert.Equal(1, after.GetProperty("openLevel").GetInt32());
        Assert.Equal("Map", after.GetProperty("state").GetString());
    }

    [Fact]
    public void The_next_level_after_the_last_is_stored_but_opens_nothing()
    {
        var map = Open(10, 10);
        Walk(map);
        InitScript.Existing!.OnNextLevelClicked();
        Assert.Equal(11, PlayerPrefs.GetInt(StoredKeys.OpenLevel));
        Assert.Equal(GameState.Map, State);

        map = Open(2, 3);
        Walk(map);
        // Level 4 exists here but is still locked, as level 3 has no star. The button stores it
        // and opens the menu all the same, so it does not ask about the lock.
        InitScript.Existing!.OnNextLevelClicked();
        Assert.Equal(4, PlayerPrefs.GetInt(StoredKeys.OpenLevel));
        Assert.Equal(GameState.PlayMenu, State);
    }

    [Fact]
    public void The_developer_buttons_give_coins_and_win_every_level()
    {
        var map = Open(0, null, dev: true);
        int gems = InitScript.Gems;
        void Click(int index)
        {
            // The buttons stand in a column from (330, 180), 40 high and 6 apart (reference pixels from the top).
            var p = new Vector2(430, 960 - (180 + index * 46 + 20));
            host!.PointerDown(p); host.Step(); host.PointerUp(p); host.Step(2);
        }
        Click(0);
        Assert.Equal(gems + 100, InitScript.Gems);
        Click(1);
        // The map is taken from Instance again after the click, so the check does not depend on
        // the reference from before it.
        map = LevelsMap.Instance!;
        Assert.All(map.MapLevels, l => Assert.Equal((3, false), (l.StarsCount, l.IsLocked)));
    }

    [Fact]
    public void Tapping_the_hero_chooses_the_last_open_level()
    {
        var map = Open(3, 4);
        Walk(map);
        // Closes the menu if one is open and brings the state back to Map, so that the PlayMenu
        // found below is the work of the tap.
        GameEvent.Instance!.Fire(GameStep.PlayMenuHidden);
        Assert.Equal(GameState.Map, State);
        // Aims 0.8 units above the point where the hero stands, at his figure and not at the
        // level's spot under his feet.
        host!.TapWorld(Hero(map) + new Vector2(0, 0.8f));
        Assert.Equal(GameState.PlayMenu, State);
        Assert.Equal(4, PlayerPrefs.GetInt(StoredKeys.OpenLevel));
    }

    [Fact]
    public void A_level_folder_without_levels_gives_an_empty_map_and_no_crash()
    {
        // Removes the ten levels and leaves one file whose name is not a number, so the folder
        // exists and is not empty but holds no level.
        foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
        File.WriteAllText(System.IO.Path.Combine(dir, "notes.txt"), "not a level");
        var map = Open(0, 3);
        host!.RunSeconds(2f);
        Assert.Empty(map.MapLevels);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("No level files"));
    }

    [Fact]
    public void A_gap_in_the_level_files_ends_the_map_before_it()
    {
        File.Delete(System.IO.Path.Combine(dir, "7"));
        var map = Open(0, null);
        // Files 8 to 10 are still there, yet they are left out: the map needs an unbroken run from
        // 1, so the list ends at 6.
        Assert.Equal(6, map.MapLevels.Count);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Level 7 is missing"));
    }

    [Theory]
    [InlineData(1, 0, 0, false)]
    [InlineData(3, 0, 0, true)]
    [InlineData(3, 120, 2, false)]
    public void A_grid_level_button_opens_with_a_score_before_it_and_shows_its_stars(int number, int scoreBefore, int stars, bool locked)
    {
        host = new HeadlessHost(2);
        GameApp.Setup(new GameConfig { LevelsDir = dir, Scene = SceneNames.MapScene });
        // A score of 0 leaves the key unset. The button looks at the score of the level before it,
        // so number 3 depends on the score of level 2.
        if (scoreBefore > 0) PlayerPrefs.SetInt(StoredKeys.Score(number - 1), scoreBefore);
        PlayerPrefs.SetInt(StoredKeys.StarsCount(number), stars);
        var go = new GameObject("LevelButton");
        // The object stays inactive while its parts are attached and the fields are set, so the
        // button wakes with everything in place once it is switched on.
        go.SetActive(false);
        var lockImage = new GameObject("Lock", go);
        // The stars are not handed to the button through a field; only their parent and the names
        // Star1 to Star3 connect them with it.
        var starObjects = Enumerable.Range(1, 3).Select(i => { var s = new GameObject("Star" + i, go); s.SetActive(false); return s; }).ToArray();
        var label = go.AddComponent<TextMesh>();
        var button = go.AddComponent<QuillonDrift.Progress.Level>();
        button.number = number;
        button.lockimage = lockImage;
        button.labelMesh = label;
        go.SetActive(true);
        Assert.Equal(locked, lockImage.activeSelf);
        Assert.Equal(locked ? "" : number.ToString(), label.text);
        // Star i is lit when i is at most the stored count, so two stars give on, on, off.
        Assert.Equal(Enumerable.Range(1, 3).Select(i => i <= stars), starObjects.Select(s => s.activeSelf));
    }
}
