/*
 * Takes a read-only snapshot of the boosts, launcher and lamps by reading the live scene and the
 * static progress values. Capture changes nothing in the game, and it copies what it finds into
 * plain records, with enum values as text.
 */
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.Mechanics;

/// <summary>Boosts, lamps and launcher slots as a settled game shows them (for scripted runs).</summary>
public sealed record PowerupState(
    int gems, bool aimBoost, bool extraSwitchBallsBoost, bool powerUpApplied,
    IReadOnlyList<LauncherSlotState> launcher, IReadOnlyList<LampState> lamps)
{
    public static PowerupState Capture()
    {
        var ms = mainscript.Instance;
        var slots = new List<LauncherSlotState>();
        // Slots are listed in this fixed order. A missing mainscript, box, Square or bubble just
        // leaves its entry out, so the list can be shorter than three.
        foreach (var (name, go) in new[] { (SceneNames.BoxCatapult, ms?.boxCatapult), (SceneNames.BoxSecond, ms?.boxSecond), (SceneNames.BoxFirst, ms?.boxFirst) })
        {
            var b = go?.GetComponent<Square>()?.Busy;
            if (b is not null) slots.Add(new LauncherSlotState(name, b.color.ToString(), b.PowerUp.ToString(), b.colorBoost));
        }
        // Sorted by name because the search promises no order: FIRE, GROW, TRIPLE, WATER.
        var lamps = Engine.GameObject.FindObjectsOfType<Lamp>()
            .Select(l => new LampState(l.powerup.ToString(), l.colorLamp.ToString(), l.charge, l.IsFull, l.gameObject.activeInHierarchy))
            .OrderBy(l => l.powerUp, StringComparer.Ordinal)
            .ToList();
        return new PowerupState(InitScript.Gems, BoostVariables.AimBoost, BoostVariables.ExtraSwitchBallsBoost,
            ms?.Scoring.mIsPowerUpApplied ?? false, slots, lamps);
    }
}
