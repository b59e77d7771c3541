using System.Collections;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Progress;

/// <summary>
/// The level map: every level as a node with its stars and lock, and the hero who walks
/// from level to level along the road. Levels open by the stars of the level before.
/// </summary>
public sealed class LevelsMap : SingletonComponent<LevelsMap>
{
    // The listeners of the map's notifications belong to the running host.
    private sealed class Values
    {
        public EventHandler<LevelReachedEventArgs>? levelSelected, levelReached;
    }
    private static Values V => Run.Values<Values>();

    internal bool IsGenerated;
    internal Template? MapLevelPrefab, CharacterPrefab;
    internal int Count = 10;
    internal WaypointsMover? WaypointsMover;
    internal MapLevel? CharacterLevel;
    internal TranslationType TranslationType = TranslationType.Walk;
    private bool StarsEnabled = true;
    internal StarsType StarsType = StarsType.Separated;
    public bool ScrollingEnabled { get; } = true;
    internal MapCamera? MapCamera;
    private bool IsClickEnabled = true;
    internal bool IsConfirmationEnabled;
    public List<MapLevel> MapLevels { get; private set; } = new();
    /// <summary>Seconds between placing the hero and walking on to the next level.</summary>
    private float MoveOnDelay = 1f;

    public static IMapProgressManager _mapProgressManager => InitScript._mapProgressManager;

    /// <summary>
    /// The accessors keep no field of their own: handlers go into V, where Select finds them.
    /// </summary>
    public static event EventHandler<LevelReachedEventArgs>? LevelSelected
    {
        add => V.levelSelected += value;
        remove => V.levelSelected -= value;
    }

    public static event EventHandler<LevelReachedEventArgs>? LevelReached
    {
        add => V.levelReached += value;
        remove => V.levelReached -= value;
    }

    /// <summary>True from the moment the map opens until the hero has walked on (or could not).</summary>
    public bool Opening { get; private set; }



    protected override void OnEnable()
    {
        if (!IsGenerated) return;
        CollectLevels();
        UpdateMapLevels();
        // Set before the hero is placed, because placing clears it again when the map has no
        // levels.
        Opening = true;
        PlaceCharacterToLastUnlockedLevel();
        // Comes after the hero is placed, so the view opens on the hero's new position.
        if (MapCamera is not null && WaypointsMover is not null) MapCamera.SetPosition(WaypointsMover.gameObject.position2);
    }

    public void CollectLevels()
    {
        MapLevels = GameObject.FindObjectsOfType<MapLevel>();
        MapLevels.Sort((a, b) => a.Number.CompareTo(b.Number));
    }

    public bool GetIsClickEnabled() => IsClickEnabled;
    public bool GetIsConfirmationEnabled() => IsConfirmationEnabled;
    public bool IsStarsEnabled() => StarsEnabled;

    /// <summary>
    /// Reads the store, not the node. Level 1 is open from the start; level 5 is open once level 4
    /// has at least one star.
    /// </summary>
    public static bool IsLevelLocked(int number) => number > 1 && _mapProgressManager.LoadLevelStarsCount(number - 1) == 0;

    public MapLevel? GetLevel(int number)
    {
        foreach (var l in MapLevels) if (l.Number == number) return l;
        return null;
    }

    public void UpdateMapLevels()
    {
        foreach (var l in MapLevels)
        {
            l.UpdateState(_mapProgressManager.LoadLevelStarsCount(l.Number), IsLevelLocked(l.Number));
            l.UpdateStarsType(StarsType);
            // Must follow UpdateStarsType, which switches one of the two hosters on again.
            if (!StarsEnabled) { l.StarsHoster?.SetActive(false); l.SolidStarsHoster?.SetActive(false); }
        }
    }

    /// <summary>The highest level that is open.</summary>
    public int LastUnlocked()
    {
        // Starting at 1 gives a valid answer even when the list is empty.
        int m = 1;
        foreach (var l in MapLevels) if (!l.IsLocked && l.Number > m) m = l.Number;
        return m;
    }

    private void PlaceCharacterToLastUnlockedLevel()
    {
        int count = MapLevels.Count;
        if (count == 0) { Opening = false; return; }
        int m = LastUnlocked();
        // After a replayed level (won or lost) the hero goes back to the furthest open level, never behind it.
        int n = Math.Max(PlayerPrefs.GetInt(StoredKeys.OpenLevel, m) + 1, m);
        if (n > count) n = count;
        if (n < 1) n = 1;
        int k = n >= 2 && n < count ? n - 1 : n;
        if (!TeleportTo(k))
        {
            // A stored level the player cannot reach yet (opened from the command line): stand on the last open one.
            TeleportTo(m);
        }
        StartCoroutine(MoveOn(n));
    }

    private IEnumerator MoveOn(int n)
    {
        yield return new WaitForSeconds(MoveOnDelay);
        // A walk under way clears Opening in its arrival callback; a refused or already finished
        // move has to end it here.
        if (!GoToLevel(n, true) || WaypointsMover is not { IsRunning: true }) Opening = false;
    }

    /// <summary>Puts the hero on a node without telling anyone; false for a locked or missing node.</summary>
    private bool TeleportTo(int number)
    {
        var node = GetLevel(number);
        if (node is null) return false;
        if (node.IsLocked)
        {
            Log.Info($"Can't jump to locked level number {number}.");
            return false;
        }
        // Only X and Y come from the node; the hero keeps its own Z and so its depth in the scene.
        if (WaypointsMover is not null) WaypointsMover.gameObject.position = new Vector3(node.PathPivot, WaypointsMover.gameObject.position.Z);
        CharacterLevel = node;
        return true;
    }

    /// <summary>Moves the hero to level <paramref name="number"/>; false when refused (locked or missing).</summary>
    public bool GoToLevel(int number, bool callBack) => GoToLevel(number, callBack, true);

    /// <summary>
    /// In teleport mode raiseOnTeleport decides whether LevelReached is raised and callBack is
    /// ignored; when walking, callBack alone decides.
    /// </summary>
    private bool GoToLevel(int number, bool callBack, bool raiseOnTeleport)
    {
        var node = GetLevel(number);
        if (node is null) return false;
        if (TranslationType == TranslationType.Teleportation)
        {
            if (node.IsLocked) { Log.Info($"Can't jump to locked level number {number}."); return false; }
            TeleportTo(number);
            if (raiseOnTeleport) RaiseLevelReached(number);
            return true;
        }
        if (node.IsLocked) { Log.Info($"Can't go to locked level number {number}."); return false; }
        // Without a walker or a starting node there is no road to follow, so the hero is put
        // straight on the target.
        if (WaypointsMover is null || CharacterLevel is null)
        {
            TeleportTo(number);
            if (callBack) RaiseLevelReached(number);
            return true;
        }
        // The callback runs on arrival, so CharacterLevel and Opening keep their old values until
        // then.
        return WaypointsMover.Move(CharacterLevel.PathPivot, node.PathPivot, () =>
        {
            CharacterLevel = node;
            Opening = false;
            if (callBack) RaiseLevelReached(number);
        });
    }

    private void RaiseLevelReached(int number)
    {
        Opening = false;
        var node = GetLevel(number);
        // A node with its own scene asks for it before the listeners hear of the arrival.
        if (node is not null && !string.IsNullOrEmpty(node.SceneName)) SceneManager.LoadScene(node.SceneName);
        V.levelReached?.Invoke(this, new LevelReachedEventArgs(number));
    }

    /// <summary>A node was chosen: announce it (open nodes only) and, unless choices need confirming, send the hero there.</summary>
    public void Select(MapLevel node)
    {
        // A locked node is not announced, but still goes on to GoToLevel, which refuses it and
        // logs why.
        if (V.levelSelected is { } selected && !node.IsLocked) selected.Invoke(this, new LevelReachedEventArgs(node.Number));
        // With confirmation on, the hero stays put until other code calls GoToLevel.
        if (IsConfirmationEnabled) return;
        GoToLevel(node.Number, false, true);
    }

    /// <summary>The hero was tapped: the latest reached level is chosen.</summary>
    public void PelkoSelected()
    {
        if (!IsClickEnabled) return;
        // On the map, or with no mainscript instance, this is the highest open level; otherwise it
        // is the level being played.
        int n = GameEvent.Instance is { GameStatus: GameState.Map } || mainscript.Instance is null ? LastUnlocked() : mainscript.currentLevel;
        if (GetLevel(n) is { } node) Select(node);
    }

    public void CompleteLevel(int number) => CompleteLevel(number, 1);

    public void CompleteLevel(int number, int starsCount)
    {
        if (IsLevelLocked(number)) { Log.Info($"Can't complete locked level {number}."); return; }
        if (starsCount < 1 || starsCount > 3) { Log.Info($"Can't complete level {number}. Invalid stars count {starsCount}."); return; }
        // A worse replay never lowers the result: 3 stored and 1 earned stays 3.
        int best = Math.Max(_mapProgressManager.LoadLevelStarsCount(number), starsCount);
        _mapProgressManager.SaveLevelStarsCount(number, best);
        // Also opens the next node, whose lock depends on the stars just saved.
        UpdateMapLevels();
    }

    public void ClearAllProgress()
    {
        // Goes by the collected nodes, so stars stored for a level without a node remain.
        foreach (var l in MapLevels) _mapProgressManager.ClearLevelProgress(l.Number);
        UpdateMapLevels();
    }

    public void SetStarsEnabled(bool enabled) { StarsEnabled = enabled; UpdateMapLevels(); }
    public void SetStarsType(StarsType type) { StarsType = type; UpdateMapLevels(); }

    // ---------- the pointer ----------

    private MapLevel? pressedNode;
    private bool pressedHero;

    protected override void Update()
    {
        // The view keeps the walking hero in sight.
        if (WaypointsMover is { IsRunning: true } walker) MapCamera?.Follow(walker.gameObject.position2, Time.deltaTime);
        var cam = Camera.main;
        if (cam is null) return;
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        bool overUi = Input.IsPointerOverUI();
        MapLevel? under = null;
        if (!overUi)
            foreach (var l in MapLevels)
                if (l.Contains(world)) { under = l; break; }

        if (Input.GetMouseButtonDown(0) && !overUi)
        {
            pressedNode = under;
            // A node wins over the hero when both are under the pointer. The hero's target is a
            // circle of radius 0.5 centred 0.8 above its position.
            pressedHero = under is null && WaypointsMover is not null && Vector2.Distance(world, WaypointsMover.gameObject.position2 + new Vector2(0, 0.8f)) < 0.5f;
        }
        bool dragged = MapCamera?.Dragged ?? false;
        // The highlight is dropped while the map is being dragged, since releasing then will not
        // choose the node.
        foreach (var l in MapLevels) l.Hover(l == under && !(dragged && Input.GetMouseButton(0)), l == pressedNode && Input.GetMouseButton(0));

        if (Input.GetMouseButtonUp(0))
        {
            var node = pressedNode; bool hero = pressedHero;
            // Cleared before the checks below, so a release that is ignored leaves no press behind
            // for later frames.
            pressedNode = null; pressedHero = false;
            // Dragged keeps its value after the release until the next press, so the end of a drag
            // is not taken for a tap.
            if (dragged || !IsClickEnabled) return;
            // The release must be over the node that was pressed; sliding off it or onto the UI
            // cancels the tap.
            if (node is not null && node == under) node.Clicked();
            else if (hero) PelkoSelected();
        }
    }
}
