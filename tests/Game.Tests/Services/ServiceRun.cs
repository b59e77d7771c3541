using System.Text.Json;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Scenes;

namespace QuillonDrift.Game.Tests.Services;

/// <summary>
/// The services on the headless host with a real data folder. Scenes that the game does not
/// register yet ("menu", "map") get a bare stand-in with a camera, so scene loads reach the
/// service controllers as they would in the game.
/// </summary>
public sealed class ServiceRun : IDisposable
{
    public readonly TestGame Game;
    public HeadlessHost Host => Game.Host;
    public readonly string Dir;

    private readonly bool ownDir;

    /// <param name="dataDir">A data folder to use (and leave in place), for a second start on the same files.</param>
    public ServiceRun(string firstScene = SceneNames.MenuScene, string? remoteConfig = null, int openLevel = 1, Action? beforeBoot = null, bool dev = false, string? dataDir = null)
    {
        ownDir = dataDir is null;
        Dir = dataDir ?? Path.Combine(Path.GetTempPath(), "qd-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        if (remoteConfig is not null) File.WriteAllText(Path.Combine(Dir, RemoteConfigFile.FileName), remoteConfig);
        Game = new TestGame((string?)null, openLevel, seed: 5, dev: dev, scene: firstScene, dataDir: Dir, beforeBoot: () =>
        {
            // Whatever scene opens first, the services see the level chosen as the open one.
            PlayerPrefs.SetInt("OpenLevel", openLevel);
            foreach (var name in new[] { SceneNames.MenuScene, SceneNames.MapScene })
                if (!SceneManager.IsRegistered(name)) SceneManager.Register(name, BareScene);
            beforeBoot?.Invoke();
        });
        Host.Step();
    }

    private static void BareScene()
    {
        ProcessObjects.Ensure();
        var cam = new GameObject("Main Camera") { tag = "MainCamera", position = new System.Numerics.Vector3(0, 0, -10) };
        cam.AddComponent<Camera>().orthographicSize = 7f;
    }

    /// <summary>Loads a scene (at the end of the next frame, as the game does) and runs a frame after it.</summary>
    public void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Host.Step(2);
    }

    public string AnalyticsPath => Path.Combine(Dir, AnalyticsLog.FileName);

    /// <summary>The analytics lines written so far, parsed.</summary>
    public List<JsonElement> AnalyticsLines() =>
        File.Exists(AnalyticsPath)
            ? File.ReadAllLines(AnalyticsPath).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : new List<JsonElement>();

    public List<JsonElement> Events(string name) =>
        AnalyticsLines().Where(e => e.GetProperty("kind").GetString() == "event" && e.GetProperty("name").GetString() == name).ToList();

    public static Dictionary<string, long> Parameters(JsonElement e) =>
        e.GetProperty("parameters").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt64());

    public void Dispose()
    {
        Game.Dispose();
        if (!ownDir) return;
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
