/*
 * Exercises the lives, coins and refill timer kept by InitScript against a store file in a
 * temporary folder. Start closes the previous host and store, sets the game up on the same folder
 * and installs a wall clock that reads the now field, so a second call acts as a restart. Restart
 * does the same but edits the stored keys before the profile is created. Real time moves when a
 * test assigns now, game time when it steps the host; the two are separate until FollowGameClock
 * joins them. Reopened reads the file through a second store object, which shows what has reached
 * the disk and not just memory.
 */
using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.Game.Tests.Progress;

/// <summary>
/// The player profile on a real store file, with the wall clock in the test's hand: a
/// restart is a new host on the same folder.
/// </summary>
public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets its own folder,
    /// while restarts inside one test share it.
    /// </summary>
    private readonly string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qd-profile-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null before the first Start, and again where a test closes the game by hand; setting it to
    /// null there keeps Start and Dispose from disposing the same host twice.
    /// </summary>
    private HeadlessHost? host;
    /// <summary>
    /// Stands still while frames run, so stored times can be compared exactly with a value computed
    /// from it. The Local kind matters where a test converts it to universal time.
    /// </summary>
    private DateTime now = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Local);

    private string DbPath => System.IO.Path.Combine(dir, GameApp.PrefsFileName);

    public ProfileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // The folder goes last: a store file still open would block its deletion on Windows.
        host?.Dispose();
        PlayerPrefs.Store.Dispose();
        PlayerPrefs.Reset();
        Directory.Delete(dir, true);
    }

    /// <summary>Starts the game's process objects as a fresh run would, on the test folder.</summary>
    private InitScript Start(Action? before = null)
    {
        // The old host and store are closed before Setup, so the new run has to load its state
        // from the file.
        host?.Dispose();
        PlayerPrefs.Store.Dispose();
        host = new HeadlessHost(3);
        GameApp.Setup(new GameConfig { DataDir = dir, Scene = SceneNames.MapScene });
        // Set before the profile is created, so the time away is judged by the test's clock. The
        // lambda reads the field on each call, so later changes to now need no new source. It also
        // replaces a clock left by FollowGameClock, which a test must therefore call again after a
        // restart.
        WallClock.Source = () => now;
        // Runs once the store is set up but before InitScript exists, so the profile meets the
        // edits as if they had been stored by the last run.
        before?.Invoke();
        return InitScript.Ensure();
    }

    /// <summary>The wall clock goes on with the game clock from the test's <see cref="now"/> (moving it still moves the clock).</summary>
    private void FollowGameClock()
    {
        // The offset makes the joined clock start exactly at now, however long the host has
        // already run.
        float t0 = Time.time;
        WallClock.Source = () => now + TimeSpan.FromSeconds(Time.time - t0);
    }

    /// <summary>What a second store object, opened on the same file, sees.</summary>
    private KeyValueStore Reopened() => KeyValueStore.Open(DbPath);

    /// <summary>A new run whose stored state was edited while the game was closed.</summary>
    private void Restart(Action<KeyValueStore> edit) => Start(() => { edit(PlayerPrefs.Store); PlayerPrefs.Save(); });

    [Fact]
    public void The_first_start_grants_full_lives_and_the_starting_coins_and_a_restart_keeps_them()
    {
        var p = Start();
        Assert.True(InitScript.FirstTime);
        Assert.Equal(5, InitScript.Lifes);
        Assert.Equal(20, InitScript.Gems);
        // The game's own store is still open here, so these values must have been written during
        // the start, not on closing.
        using (var s = Reopened())
        {
            Assert.Equal(1, s.GetInt("Lauched"));
            Assert.Equal(5, s.GetInt("Lifes"));
            Assert.Equal(20, s.GetInt("Gems"));
            Assert.Equal(1f, s.GetFloat("Music"));
            Assert.Equal(1, s.GetInt("Sound"));
        }
        p.SpendGems(7);
        p.SpendLife(1);
        Start();
        Assert.False(InitScript.FirstTime);
        Assert.Equal(4, InitScript.Lifes);
        Assert.Equal(13, InitScript.Gems);
    }

    [Fact]
    public void Every_change_of_lives_or_coins_is_on_disk_at_once()
    {
        var p = Start();
        // Looks only at the file, through a store opened afresh for each call, so a change held in
        // memory alone fails at the step that made it.
        void Check(int lives, int gems)
        {
            using var s = Reopened();
            Assert.Equal(lives, s.GetInt("Lifes"));
            Assert.Equal(gems, s.GetInt("Gems"));
        }
        p.SpendLife(2); Check(3, 20);
        p.AddLife(1); Check(4, 20);
        p.RestoreLifes(); Check(5, 20);
        p.AddGems(30); Check(5, 50);
        Assert.True(p.SpendGems(15)); Check(5, 35);
        p.SetGems(9); Check(5, 9);
        // The purchase adds the waiting amount to the balance, 9 + 25 = 34, and then clears it.
        InitScript.waitedPurchaseGems = 25;
        p.PurchaseSucceded(); Check(5, 34);
        Assert.Equal(0, InitScript.waitedPurchaseGems);
    }

    /// <summary>
    /// 4 + 3 is cut to the cap of 5, and spending from 0 stays at 0. The "get" row starts above the
    /// cap, at 7, and expects the read itself to bring it down to 5.
    /// </summary>
    [Theory]
    [InlineData(4, "add", 3, 5)]
    [InlineData(0, "add", 2, 2)]
    [InlineData(1, "spend", 1, 0)]
    [InlineData(0, "spend", 1, 0)]
    [InlineData(7, "get", 0, 5)]
    [InlineData(2, "restore", 0, 5)]
    public void Lives_stay_between_none_and_the_cap(int start, string op, int n, int expected)
    {
        var p = Start();
        InitScript.Lifes = start;
        // Memory and file start out equal, so the final check on the file also proves that a
        // corrected value is written back, as when 7 becomes 5.
        PlayerPrefs.SetInt("Lifes", start);
        PlayerPrefs.Save();
        switch (op)
        {
            case "add": p.AddLife(n); break;
            case "spend": p.SpendLife(n); break;
            case "get": Assert.Equal(expected, p.GetLife()); break;
            case "restore": p.RestoreLifes(); break;
        }
        Assert.Equal(expected, InitScript.Lifes);
        using var s = Reopened();
        Assert.Equal(expected, s.GetInt("Lifes"));
    }

    [Fact]
    public void Spending_a_life_without_lives_leaves_the_time_of_exit_alone()
    {
        var p = Start();
        p.SpendLife(5);
        var stored = PlayerPrefs.GetString("DateOfExit");
        // Moving the clock makes a rewrite visible: a new stamp would differ from the stored one
        // by three minutes.
        now = now.AddMinutes(3);
        p.SpendLife(1);
        Assert.Equal(0, InitScript.Lifes);
        Assert.Equal(stored, PlayerPrefs.GetString("DateOfExit"));
    }

    [Fact]
    public void Coins_are_not_spent_beyond_the_balance()
    {
        var p = Start();
        // 21 is one more than the starting 20. A negative amount must be refused too, since
        // subtracting -5 would raise the balance to 25.
        Assert.False(p.SpendGems(21));
        Assert.False(p.SpendGems(-5));
        Assert.Equal(20, InitScript.Gems);
    }

    [Fact]
    public void After_a_long_absence_every_life_is_back_and_the_timer_is_idle()
    {
        Start();
        // One life is missing with 200 s to go, and the absence is 600 s, so the period has long
        // ended and no further life is owed.
        Restart(s => { s.SetInt("Lifes", 4); s.SetString("DateOfExit", WallClock.Format(now.AddMinutes(-10))); s.SetFloat("RestLifeTimer", 200f); });
        host!.Step();
        Assert.Equal(5, InitScript.Lifes);
        Assert.Equal(0f, InitScript.RestLifeTimer);
        Assert.Equal(WallClock.Format(now), PlayerPrefs.GetString("DateOfExit"));
        Assert.False(InitScript.Existing!.startTimer);
        using var s = Reopened();
        Assert.Equal(5, s.GetInt("Lifes"));
    }

    [Fact]
    public void A_shorter_absence_grants_one_life_and_the_rest_is_not_carried_over()
    {
        Start();
        // Two lives missing (ten minutes for both), three minutes left of the running period, four minutes away.
        Restart(s => { s.SetInt("Lifes", 3); s.SetString("DateOfExit", WallClock.Format(now.AddMinutes(-4))); s.SetFloat("RestLifeTimer", 180f); });
        // The 240 s away cover the 180 s left, so lives go from 3 to 4. The spare 60 s are
        // dropped: the next period starts at the full 300 s, not at 240.
        Assert.True(InitScript.Existing!.CheckPassedTime());
        Assert.Equal(4, InitScript.Lifes);
        Assert.Equal(300f, InitScript.RestLifeTimer);
        Assert.Equal(300f, InitScript.TotalTimeForRestLife);
    }

    [Fact]
    public void A_clock_set_back_during_a_pause_lengthens_the_running_period()
    {
        var p = Start();
        p.SpendLife(1);
        host!.Step();
        Assert.True(p.startTimer);
        float before = InitScript.RestLifeTimer;
        p.gameObject.SendMessage("OnApplicationPause", true);
        World.ApplicationPause(true);
        // The clock moves only between pause and return, so the time away comes out as -120 s; it
        // is added to the timer and grants no life.
        now = now.AddMinutes(-2);
        World.ApplicationPause(false);
        Assert.Equal(before + 120f, InitScript.RestLifeTimer, 2);
        Assert.Equal(4, InitScript.Lifes);
    }

    /// <summary>
    /// Minimised, the host goes on running frames (the clock, and the wall clock with it, run on)
    /// with the game put away: the time away is counted once, not by the frames and again on
    /// coming back. The second row: 90 s to the next life, 120 s away.
    /// </summary>
    [Theory]
    [InlineData(4, 200f, 120f, 4, 79f, 81f)]
    [InlineData(1, 90f, 120f, 2, 265f, 300f)]
    [InlineData(4, 90f, 20f, 4, 69f, 71f)]
    public void Time_minimised_counts_once(int lives, float rest, float away, int livesAfter, float restMin, float restMax)
    {
        Start();
        // Row one leaves 200 - 120 = 80 s; counting the absence twice would use up the 200 s and
        // grant a life. Row two gains its life after 90 s, and its wide range accepts a new period
        // with or without the spare 30 s taken off. Row three leaves 90 - 20 = 70 s. The second of
        // slack each way covers the extra frames.
        Restart(s => { s.SetInt("Lifes", lives); s.SetString("DateOfExit", WallClock.Format(now)); s.SetFloat("RestLifeTimer", rest); });
        // The headless host's wall clock: it goes with the game clock.
        WallClock.FollowGameClock(WallClock.Format(now));
        host!.Step();
        host.Minimise(true);
        host.RunSeconds(away);
        host.Minimise(false);
        host.Step();
        Assert.Equal(livesAfter, InitScript.Lifes);
        Assert.InRange(InitScript.RestLifeTimer, restMin, restMax);
    }

    [Fact]
    public void The_timer_refills_one_life_per_period_while_playing()
    {
        var p = Start();
        FollowGameClock();
        p.SpendLife(2);
        host!.Step();
        // One second of margin: the clock then stands just past the end of a period after each 300
        // s run, so frame rounding cannot leave it a fraction short. The last run checks that the
        // timer stops at the cap.
        now = now.AddSeconds(1);
        host.RunSeconds(300f);
        Assert.Equal(4, InitScript.Lifes);
        host.RunSeconds(300f);
        Assert.Equal(5, InitScript.Lifes);
        host.RunSeconds(400f);
        Assert.Equal(5, InitScript.Lifes);
    }

    /// <summary>Remote values with this refill time, fetched and taken into use as a map load would.</summary>
    private void RemoteRefill(int minutes)
    {
        File.WriteAllText(System.IO.Path.Combine(dir, "remote-config.json"), $"{{\"charge_refill_time_in_mins\": {minutes}}}");
        var fm = QuillonDrift.Services.FirebaseManager.Instance ?? new GameObject("FirebaseManager").AddComponent<QuillonDrift.Services.FirebaseManager>();
        fm.ActivateFetched();
        // Confirms that the file was taken into use, so a later timer failure cannot come from a
        // setting that was not read.
        Assert.Equal(minutes, InitScript.GetChargeRefillTimeInMins());
    }

    [Fact]
    public void The_time_away_is_judged_by_the_refill_time_the_timer_ran_with()
    {
        // A 30-minute refill, every life spent, then 40 minutes away: one life is due, not all five.
        var p = Start();
        RemoteRefill(30);
        p.SpendLife(5);
        host!.Step();
        Assert.Equal(1800f, InitScript.RestLifeTimer, 1);
        // Closed before now moves, so whatever closing does still happens at the old time; leaving
        // it to Start would close the game 40 minutes later.
        host.Dispose();
        host = null;
        now = now.AddMinutes(40);
        // Without the file the next run falls back to the 300 s period, by which 2400 s away would
        // refill all five lives. Judged by the 1800 s the timer ran with, only one is due.
        File.Delete(System.IO.Path.Combine(dir, "remote-config.json"));
        Start();
        host!.Step();
        Assert.Equal(1, InitScript.Lifes);
    }

    [Fact]
    public void A_full_refill_clears_the_timer_so_the_next_life_spent_waits_a_full_period()
    {
        var p = Start();
        FollowGameClock();
        p.SpendLife(1);
        host!.Step();
        host.RunSeconds(100f);
        Assert.Equal(200f, InitScript.RestLifeTimer, 1);
        p.RestoreLifes();
        host.Dispose();
        host = null;
        // A timer left over from before the refill would have 200 - 130 = 70 s to go, and the life
        // spent next would return early; the 300 s expected below rules that out.
        now = now.AddSeconds(130);
        var again = Start();
        FollowGameClock();
        again.SpendLife(1);
        host!.Step();
        Assert.Equal(300f, InitScript.RestLifeTimer, 1);
        using var s = Reopened();
        Assert.Equal(4, s.GetInt("Lifes"));
    }

    [Theory]
    [InlineData(4_400)]
    [InlineData(10_080)]
    public void A_long_refill_period_counts_down_at_the_pace_of_the_clock(int minutes)
    {
        // The row values reach sizes where a float is coarse: near 264,000 s its steps are about
        // 0.031 s, near 604,800 s they are 0.0625 s. Subtracting a 1/60 s frame each time would
        // run almost twice as fast in the first case and not move at all in the second.
        var p = Start();
        RemoteRefill(minutes);
        FollowGameClock();
        p.SpendLife(1);
        host!.Step();
        float start = InitScript.RestLifeTimer;
        Assert.Equal(minutes * 60f, start, 1);
        host.RunSeconds(60f);
        Assert.InRange(start - InitScript.RestLifeTimer, 59.5f, 60.5f);
    }

    [Fact]
    public void A_timer_stored_by_an_earlier_version_is_taken_over()
    {
        Start();
        // Only the older keys: 120 s were left when the game was closed 60 s ago.
        Restart(s =>
        {
            s.DeleteKey("LifeDeadline");
            s.DeleteKey("LifePeriod");
            s.SetInt("Lifes", 3);
            s.SetString("DateOfExit", WallClock.Format(now.AddSeconds(-60)));
            s.SetFloat("RestLifeTimer", 120f);
        });
        host!.Step();
        Assert.Equal(3, InitScript.Lifes);
        Assert.Equal(60f, InitScript.RestLifeTimer, 1);
        host.Dispose();
        host = null;
        using var stored = Reopened();
        // 120 s left less 60 s away puts the deadline 60 s after now. Both sides are compared in
        // universal time, because DateTime equality ignores the kind.
        Assert.True(WallClock.TryParse(stored.GetString("LifeDeadline"), out var deadline));
        Assert.Equal(now.AddSeconds(60).ToUniversalTime(), deadline.ToUniversalTime());
        Assert.Equal(300, stored.GetInt("LifePeriod"));
    }

    [Fact]
    public void An_unreadable_time_of_exit_counts_as_now_with_a_warning()
    {
        Start();
        Restart(s => { s.SetInt("Lifes", 3); s.SetString("DateOfExit", "31/02/2026 25:61"); s.SetFloat("RestLifeTimer", 100f); });
        // With no usable date the time away is zero, so both the lives and the 100 s left stay as
        // stored.
        Assert.True(InitScript.Existing!.CheckPassedTime());
        Assert.Equal(3, InitScript.Lifes);
        Assert.Equal(100f, InitScript.RestLifeTimer);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be read"));
    }

    [Fact]
    public void The_time_of_exit_reads_back_under_another_regional_format()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // This culture's default calendar is not the Gregorian one, so a date written in the
            // current culture's format would not read back under de-DE. The right result is 300 -
            // 120 = 180 s with no warning.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            var p = Start();
            p.SpendLife(1);
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            host!.Dispose();
            host = null;
            now = now.AddMinutes(2);
            Start();
            Assert.True(InitScript.Existing!.CheckPassedTime());
            Assert.Equal(180f, InitScript.RestLifeTimer, 1);
            Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// Seconds are cut, not rounded: 125.4 gives 02:05 and 59.9 gives 00:59. A non-zero hours
    /// argument goes with the three-part form, 3725 s being 1 h 2 min 5 s. With all five lives the
    /// timer is ignored.
    /// </summary>
    [Theory]
    [InlineData(125.4f, 0f, 4, "02:05")]
    [InlineData(3725f, 1f, 4, "01:02:05")]
    [InlineData(59.9f, 0f, 0, "00:59")]
    [InlineData(100f, 0f, 5, "   Full")]
    public void The_countdown_reads_minutes_or_hours(float timer, float hours, int lives, string text)
    {
        Start();
        InitScript.Lifes = lives;
        Assert.Equal(text, InitScript.CountdownText(timer, hours));
    }

    [Fact]
    public void The_countdown_label_shows_the_timer_and_keeps_its_text()
    {
        var p = Start();
        FollowGameClock();
        var go = new GameObject("counter");
        var tm = go.AddComponent<TextMesh>();
        go.AddComponent<LIFESAddCounter>();
        host!.Step();
        Assert.Equal("   Full", tm.text);
        p.SpendLife(1);
        // A few frames take the timer just under 300 s, and cutting the fraction then shows 04:59
        // instead of 05:00.
        host.Step(3);
        Assert.Equal("04:59", tm.text);
        Assert.Equal("04:59", InitScript.timeForReps);
    }

    [Fact]
    public void Every_stored_key_reads_its_default_on_an_empty_store()
    {
        using var s = KeyValueStore.InMemory();
        foreach (var k in StoredKeys.All)
        {
            // Names with a placeholder get level 7; the others pass through the format unchanged.
            string key = string.Format(CultureInfo.InvariantCulture, k.Name, 7);
            // Held as object so that one comparison serves the three types. Unboxing needs the
            // exact type, so a table entry whose default does not match its declared type throws
            // here.
            object read = k.Type switch
            {
                StoredType.Integer => s.GetInt(key, (int)k.Default),
                StoredType.Float => s.GetFloat(key, (float)k.Default),
                _ => s.GetString(key, (string)k.Default),
            };
            Assert.Equal(k.Default, read);
        }
        // The level is padded to at least three digits in this key and longer numbers are kept
        // whole, while the score key has no padding. Changing either form would cut players off
        // from values already stored.
        Assert.Equal("Level.007.StarsCount", StoredKeys.StarsCount(7));
        Assert.Equal("Level.1234.StarsCount", StoredKeys.StarsCount(1234));
        Assert.Equal("Score7", StoredKeys.Score(7));
        // With the two comfort switches.
        Assert.Equal(31, StoredKeys.All.Count);
    }

    /// <summary>A damaged or hand-edited window size or full-screen flag is not used: the default, and a warning naming it.</summary>
    [Theory]
    [InlineData("WindowWidth", 800, 800)]
    [InlineData("WindowWidth", 99999, 0)]
    [InlineData("WindowHeight", -5, 0)]
    [InlineData("FullScreen", 1, 1)]
    [InlineData("FullScreen", 7, 0)]
    public void A_stored_window_setting_out_of_its_range_reads_as_its_default(string key, int stored, int read)
    {
        Start();
        PlayerPrefs.SetInt(key, stored);
        Assert.Equal(read, PlayerPrefs.GetInt(key));
        // A row expects a warning exactly when the value read differs from the one stored, so a
        // new row for a rejected value must not store the default itself.
        Assert.Equal(stored != read, Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(key, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_second_profile_removes_itself()
    {
        var p = Start();
        var other = new GameObject("copy").AddComponent<InitScript>();
        // Gives the copy a frame in which to remove itself; the first profile must remain the
        // shared instance.
        host!.Step();
        Assert.False(other.IsAlive);
        Assert.Same(p, InitScript.Instance);
    }
}
