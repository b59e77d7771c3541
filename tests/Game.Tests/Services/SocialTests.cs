/*
 * Exercises the local login, sharing, the offline leaderboard and the desktop actions on a
 * headless game. CallFBLogin opens a dialog owned by LocalSocialProfile; a typed name with Enter
 * or Confirm completes it, Escape cancels it, and FacebookManager then updates its status, the
 * saved login flag and the player's name and picture. Shared texts and invitations end on the
 * clipboard. Links go through the Starter of DesktopDevice, which the tests replace so that no
 * program is launched. Several tests also search the log to prove that ids and links stay out of
 * it.
 */
using System.Diagnostics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;
using QuillonDrift.Services;

namespace QuillonDrift.Game.Tests.Services;

/// <summary>The local social login, sharing, and the device actions.</summary>
public class SocialTests
{
    /// <summary>
    /// Both are looked up on each use and not kept, because one test starts the game twice and must
    /// see the objects of the second start.
    /// </summary>
    private static FacebookManager Fb => FacebookManager.THIS!;
    private static LocalSocialProfile Social => (LocalSocialProfile)ServicePlatform.Social;

    /// <summary>
    /// Destroyed dialogs are left out by the IsAlive check, so this counts only the ones still
    /// open.
    /// </summary>
    private static int OpenDialogs() => World.AllObjects.Count(o => o.name == "LoginDialog" && o.IsAlive);

    /// <summary>
    /// Performs a whole login through the keyboard. A frame runs after each action, so the dialog
    /// is up before the text arrives and the text is taken in before Enter. The name must not be
    /// empty, because the dialog does not confirm an empty one.
    /// </summary>
    private static void LogIn(ServiceRun run, string typed)
    {
        Fb.CallFBLogin();
        run.Host.Step();
        run.Host.TypeText(typed);
        run.Host.Step();
        run.Host.PressKey(KeyCode.Return);
        run.Host.Step();
    }

    [Fact]
    public void A_second_login_press_while_the_dialog_is_open_does_nothing()
    {
        using var run = new ServiceRun(SceneNames.MapScene);
        Fb.CallFBLogin();
        var first = Social.Dialog;
        Fb.CallFBLogin();
        run.Host.Step();
        // The second press must neither replace the dialog nor add another, and the single "login"
        // line shows that no new attempt was started.
        Assert.Same(first, Social.Dialog);
        Assert.Equal(1, OpenDialogs());
        Assert.Single(Log.Entries, e => e.Message == "login");
    }

    [Fact]
    public void A_cancelled_login_keeps_the_login_button_and_says_so()
    {
        using var run = new ServiceRun(SceneNames.MapScene);
        Fb.CallFBLogin();
        run.Host.Step();
        run.Host.PressKey(KeyCode.Escape);
        run.Host.Step(2);
        Assert.Equal("Cancelled - Check log for details", Fb.Status);
        Assert.StartsWith("Cancelled Response:\n", Fb.LastResponse);
        Assert.False(Fb.loginOnce);
        Assert.Equal(0, OpenDialogs());
        // GetInt also gives 0 for a key that was never written, so this holds whether the flag is
        // absent or cleared.
        Assert.Equal(0, PlayerPrefs.GetInt("Facebook_Logged"));
        Assert.NotNull(GameObject.Find("FacebookButton"));
        // The next press opens the dialog again.
        Fb.CallFBLogin();
        Assert.Equal(1, OpenDialogs());
    }

    [Fact]
    public void Logging_in_takes_the_typed_first_name_and_paints_a_picture()
    {
        using (var run = new ServiceRun(SceneNames.MapScene))
        {
            Fb.CallFBLogin();
            run.Host.Step();
            // The login button cannot be pressed with an empty name.
            Social.Dialog!.Confirm();
            Assert.True(Social.DialogShowing);
            // The outer spaces are trimmed and the angle bracket is dropped, while the inner space
            // stays: "  Mira <b" becomes "Mira b".
            run.Host.TypeText("  Mira <b");
            run.Host.Step();
            run.Host.PressKey(KeyCode.Return);
            run.Host.Step(2);
            Assert.Equal("Success - Check log for details", Fb.Status);
            Assert.Equal(1, PlayerPrefs.GetInt("Facebook_Logged"));
            Assert.Equal("Mira b", FacebookManager.userName);
            Assert.Equal("Mira b", Social.ProfileName);
            Assert.NotNull(FacebookManager.profilePic);
            Assert.Equal((128, 128), (FacebookManager.profilePic!.PixelWidth, FacebookManager.profilePic.PixelHeight));
            // The login button goes away, and the avatar on the map shows the very same sprite
            // object that the manager holds.
            Assert.Null(GameObject.Find("FacebookButton"));
            var avatar = GameObject.Find("PlayerAvatar")!.GetComponent<UIImage>()!;
            Assert.Same(FacebookManager.profilePic, avatar.sprite);
            Assert.True(avatar.enabled);
            Assert.Empty(FacebookManager.Friends);
            // The check is reduced to true or false, so a failure prints this message and not the
            // log entries.
            Assert.False(Log.Entries.Any(e => e.Message.Contains(FacebookManager.userID, StringComparison.Ordinal)), "the user id reached the log");
        }
    }

    [Fact]
    public void A_logged_in_player_is_logged_in_again_at_the_next_start()
    {
        // ServiceRun leaves a folder passed as dataDir in place when it is disposed. That lets the
        // second start read the first one's files, and it makes this test responsible for deleting
        // the folder.
        var dir = Path.Combine(Path.GetTempPath(), "qd-social-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first run is disposed before the second begins, so two games never work on the
            // same folder at once.
            using (var run = new ServiceRun(SceneNames.MapScene, dataDir: dir)) LogIn(run, "Noor");
            using (var run = new ServiceRun(SceneNames.MapScene, dataDir: dir))
            {
                Assert.True(Log.Contains("FB.Init completed: Is user logged in? True"));
                Assert.Equal("Noor", FacebookManager.userName);
                Assert.NotNull(FacebookManager.profilePic);
                Assert.Null(GameObject.Find("FacebookButton"));
            }
        }
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
    }

    [Fact]
    public void Logging_out_shows_the_login_button_again_and_returns_to_the_map()
    {
        using var run = new ServiceRun(SceneNames.MapScene);
        LogIn(run, "Ada");
        Assert.True(ServicePlatform.Social.IsLoggedIn);
        Fb.CallFBLogout();
        // Logging out only queues the map load, and the two frames below carry it out. The button
        // is looked for after that, on the reloaded map.
        Assert.True(SceneManager.HasPendingLoad);
        run.Host.Step(2);
        Assert.Equal(SceneNames.MapScene, SceneManager.GetActiveScene().name);
        Assert.False(ServicePlatform.Social.IsLoggedIn);
        Assert.NotNull(GameObject.Find("FacebookButton"));
        // What was known stays until the next login.
        Assert.Equal("Ada", FacebookManager.userName);
    }

    [Fact]
    public void Sharing_copies_the_score_caption_and_asks_for_a_login_first_when_logged_out()
    {
        using var run = new ServiceRun(SceneNames.MapScene);
        mainscript.Score = 1500;
        Fb.Share();
        // Logged out, Share remembers that the login was wanted for sharing and opens the dialog,
        // and nothing is copied yet.
        Assert.True(Fb.loginForSharing);
        Assert.Null(HostDevice.LastClipboardText);
        run.Host.Step();
        Assert.True(Social.DialogShowing);
        run.Host.TypeText("Ada");
        run.Host.Step();
        Social.Dialog!.Confirm();

        Fb.Share();
        Assert.Equal("I just scored 1500 points! Try to beat me!", HostDevice.LastClipboardText);
        Assert.Contains("clipboard", ScreenNote.Last);
    }

    [Fact]
    public void The_offline_leaderboard_shows_the_stored_best_score_of_the_chosen_level()
    {
        // The open level chooses the stored score: level 4 is read from the key "Score4".
        using var run = new ServiceRun(SceneNames.MapScene, openLevel: 4);
        PlayerPrefs.SetInt("Score4", 3210);
        var board = new GameObject("Leadboard");
        // The board is built while inactive, so the leaderboard component is first activated with
        // the score and the child label already there.
        board.SetActive(false);
        var slot = new GameObject("Slot", board);
        var score = new GameObject("Score", slot).AddComponent<Label>();
        board.AddComponent<Offlineleadboard>();
        board.SetActive(true);
        // 3210 is shown with a thousands separator. Hiding the board empties the label again.
        Assert.Equal("3,210", score.text);
        board.SetActive(false);
        Assert.Equal("", score.text);
    }

    [Fact]
    public void The_invitation_goes_to_the_clipboard_and_the_back_key_action_minimises_without_quitting()
    {
        using var run = new ServiceRun(SceneNames.MenuScene);
        FirebaseManager.Instance!.SendInvite();
        Assert.Equal("Please try my app! It's awesome. Download it for FREE " + FirebaseManager.Instance.inviteDeepLinkUrl, HostDevice.LastClipboardText);
        Assert.Equal("Invitation copied to the clipboard", ServiceCanvas.VisibleNote);
        FirebaseManager.Instance.QuitGame();
        // QuitGame asks the window to minimise once, and the application must not be marked as
        // quitting.
        Assert.Equal(1, HostDevice.MinimizeRequests);
        Assert.False(Application.IsQuitRequested);
    }

    [Fact]
    public void Links_open_through_the_opener_with_an_argument_list_and_are_never_logged()
    {
        using var run = new ServiceRun(SceneNames.MenuScene);
        var started = new List<ProcessStartInfo>();
        // The replaced Starter records each launch and reports success, so nothing is really
        // opened.
        ServicePlatform.Device = new DesktopDevice { Starter = i => { started.Add(i); return true; } };
        var fm = FirebaseManager.Instance!;
        fm.rateMeUrl = "https://games.example.org/quillon-drift/rate";
        fm.RateMe();
        fm.PrivacyPolicy();
        Assert.Equal(2, started.Count);
        // The link has to travel as one entry of ArgumentList, with Arguments empty and no shell,
        // so it reaches the opener whole and is not split or interpreted on the way.
        Assert.All(started, i =>
        {
            Assert.Equal(DesktopDevice.OpenerProgram(), i.FileName);
            Assert.False(i.UseShellExecute);
            Assert.Equal("", i.Arguments);
            Assert.Single(i.ArgumentList);
        });
        Assert.Equal(new[] { fm.rateMeUrl, fm.privacyUrl }, started.Select(i => i.ArgumentList[0]));
        // The privacy page is a local file that comes with the game, so its address is turned back
        // into a path to check that it exists.
        Assert.StartsWith("file://", fm.privacyUrl);
        Assert.True(File.Exists(new Uri(fm.privacyUrl).LocalPath), "the privacy page is not shipped");
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(fm.rateMeUrl, StringComparison.Ordinal) || e.Message.Contains(fm.privacyUrl, StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover an option-like text, two other schemes, a space, a line break and an empty
    /// text. OpenLink refuses a file address here, although PrivacyPolicy above does open one.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\n--x")]
    [InlineData("")]
    public void A_link_that_is_not_a_web_page_is_refused(string url)
    {
        using var run = new ServiceRun(SceneNames.MenuScene);
        var started = new List<ProcessStartInfo>();
        var device = new DesktopDevice { Starter = i => { started.Add(i); return true; } };
        Assert.False(device.OpenLink(url, "rating page"));
        Assert.Empty(started);
    }

    [Fact]
    public void A_missing_opener_is_logged_and_the_game_goes_on()
    {
        using var run = new ServiceRun(SceneNames.MenuScene);
        // Process.Start throws this exception type when the program cannot be started. OpenLink
        // must catch it, return false and tell the player with a note.
        var device = new DesktopDevice { Starter = _ => throw new System.ComponentModel.Win32Exception(2) };
        Assert.False(device.OpenLink("https://example.org/rate", "rating page"));
        // The log names the page by the description passed as the second argument and not by its
        // link.
        Assert.True(Log.Contains("Could not open the rating page", LogLevel.Warning));
        Assert.Equal("No web browser could be opened", ScreenNote.Last);
    }

    [Fact]
    public void No_id_or_token_reaches_the_log()
    {
        using var run = new ServiceRun(SceneNames.MapScene);
        LogIn(run, "Ada");
        run.Load(SceneNames.GameScene);
        var ids = File.ReadAllText(Path.Combine(run.Dir, LocalIds.FileName));
        var values = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(ids)!.Values.ToList();
        // The exact count keeps the loop below from passing on an empty file. Storing another id
        // means changing this number.
        Assert.Equal(3, values.Count);
        Assert.True(Log.Contains("User signed in successfully: "));
        foreach (var id in values)
            Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(id, StringComparison.Ordinal));
        // The whole message is compared, so nothing may follow the colon and space where a token
        // would stand.
        Assert.Contains(Log.Entries, e => e.Message == "Received Registration Token: ");
    }
}
