/*
 * Keeps the map's look in step with the levels: LateUpdate reads the LevelsMap on the same object,
 * repaints only the buttons whose state has changed since they were last painted, and moves the
 * glow to the hero's level.
 */
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.Progress.Roads;
using Path = QuillonDrift.Progress.Roads.Path;

namespace QuillonDrift.Scenes;

/// <summary>Paints each level button for its state: locked, open, won, and a glow where the hero stands.</summary>
public sealed class MapMarkers : Component
{
    internal GameObject? glow;
    private readonly Dictionary<MapLevel, (bool, int)> shown = new();

    protected override void LateUpdate()
    {
        var map = GetComponent<LevelsMap>();
        if (map is null) return;
        foreach (var l in map.MapLevels)
        {
            // A locked level is noted as 0 stars, so a change in its stars while it is locked
            // causes no repaint.
            var state = (l.IsLocked, l.IsLocked ? 0 : l.StarsCount);
            if (shown.TryGetValue(l, out var s) && s == state) continue;
            shown[l] = state;
            if (l.gameObject.FindChild("Button")?.GetComponent<SpriteRenderer>() is { } sr)
                sr.sprite = l.IsLocked ? MapArt.NodeLocked : l.StarsCount > 0 ? MapArt.NodeWon : MapArt.NodeOpen;
            if (l.gameObject.FindChild("Button/Number")?.GetComponent<TextMesh>() is { } tm)
                tm.color = l.IsLocked ? Color.FromHex(0xE4E7EC) : Color.white;
        }
        if (glow is not null)
        {
            var at = map.CharacterLevel;
            // The glow hides while the hero walks; a map without a mover counts as standing still.
            glow.SetActive(at is not null && !(map.WaypointsMover?.IsRunning ?? false));
            if (at is not null) glow.position = new Vector3(at.PathPivot, 0);
        }
    }
}
