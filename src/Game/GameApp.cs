using QuillonDrift.Localization;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.Scenes;
using QuillonDrift.UI;

namespace QuillonDrift;

/// <summary>How the game is started: where its data lives and which level to play.</summary>
public sealed record GameConfig
{
    public int Level { get; init; } = 1;
    /// <summary>Folder of the player's state; null keeps it in memory (tests).</summary>
    public string? DataDir { get; init; }
    public string? LevelsDir { get; init; }
    public bool DevKeys { get; init; }
    /// <summary>The scene the run opens: "menu", "map" or "game".</summary>
    public string Scene { get; init; } = SceneNames.GameScene;
    /// <summary>The play scene plays the stored "OpenLevel" instead of <see cref="Level"/> (--scene game without --level).</summary>
    public bool KeepStoredLevel { get; init; }
    /// <summary>The language of this run ("de", ...), over the stored choice and the system's; null: not forced.</summary>
    public string? Language { get; init; }
    /// <summary>The one folder replays are exported to and imported from (--export-dir, tests); null: the player's Documents and desktop.</summary>
    public string? ReplayFolder { get; init; }
}

/// <summary>Wires the game into a freshly started host.</summary>
public static class GameApp
{
    public const string PrefsFileName = "player.db";

    /// <summary>
    /// Call after the host has started, before booting the first scene. Every singleton and
    /// class-wide value of the game lives in the host's <see cref="Run"/>, so a host starting
    /// leaves nothing of the one before it and there is nothing to reset here.
    /// </summary>
    public static void Setup(GameConfig config)
    {
        LastConfig = config;
        if (config.DataDir is not null)
            PlayerPrefs.Store = KeyValueStore.Open(Path.Combine(config.DataDir, PrefsFileName));
        // Best results only grow and counters only add up, whoever saved last.
        PlayerPrefs.Store.Merge = Progress.StoredKeys.MergeRuleOf;
        // A damaged or edited value (a NaN timer, a date at the end of the calendar) reads as its default.
        PlayerPrefs.Check = Progress.StoredKeys.IsValid;
        // Texts are fitted by the real advances of the game's font, the same with or without a window.
        Label.Metrics = GameFont.Metrics;
        LanguageSettings.Apply(config.Language);
        LevelData.LevelsDirectory = config.LevelsDir;
        Editor.PlayerLevels.DataDir = config.DataDir;
        Platform.ServicePlatform.UseLocal(config.DataDir);
        GameEvent.DevKeys = config.DevKeys;

        var settings = LevelEditorBase.EnsureInstance();
        settings.showPopupScores = true;
        ItemCatalogue.SpriteResolver = BubbleArt.Get;
        ItemCatalogue.ResolveSprites(settings.items, BubbleArt.Get);
        GamePictures.Register();
        LevelData.OpenLevelProvider = () => PlayerPrefs.GetInt("OpenLevel");
        LevelData.CurrentLevelSink = level => mainscript.currentLevel = level;
        // The goal counts with every point earned, those still flying to the counter included.
        LevelData.StarsProvider = () => mainscript.Instance?.Scoring.EarnedStars ?? 0;

        settings.FailedCost = 10;
        // Opening a level directly chooses it; the map and the title keep the player's own choice.
        if (config.Scene == SceneNames.GameScene && !config.KeepStoredLevel) PlayerPrefs.SetInt("OpenLevel", config.Level);
        RegisterScenes();
        // The keys go to what is on top: an open panel, or a service dialog (an advert, the store, the login box).
        Input.KeysOverUI = () => Panel.AnyHoldsKeys() || Platform.ServiceCanvas.HasModal;
        // Without a window nobody reads the tutorial card: a stand-in taps it closed.
        if (HeadlessHost.Current is { } headless) Tutorial.TutorialCardCloser.Install(headless);
        // Every attempt at a level is recorded (and kept in the data folder, when there is one).
        Replays.ReplayRecorder.Install(config.DataDir);
    }

    /// <summary>How the game was last set up for the player (a replay restarts the world and comes back to it).</summary>
    public static GameConfig? LastConfig { get => Run.Values<Configured>().config; set => Run.Values<Configured>().config = value; }
    private sealed class Configured { public GameConfig? config; }

    public static void RegisterScenes()
    {
        LayerMask.SetLayerName(Layers.Ball, "Ball");
        LayerMask.SetLayerName(Layers.Mesh, "Mesh");
        LayerMask.SetLayerName(Layers.NewBall, "NewBall");
        LayerMask.SetLayerName(Layers.TopBorder, "TopBorder");
        LayerMask.SetLayerName(Layers.SideBorder, "SideBorder");
        SceneManager.Register(SceneNames.GameScene, GameScene.Build);
        SceneManager.Register(SceneNames.MenuScene, MenuScene.Build);
        SceneManager.Register(SceneNames.MapScene, MapScene.Build);
        SceneManager.Register(EditorScene.Name, EditorScene.Build);
        Resources.RegisterTemplate("Prefabs/TargetStar", Effects.TargetStar);
    }
}
