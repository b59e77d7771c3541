/*
 * Plays one game through the pointer and judges it mostly by the JSON state it reports instead of
 * by its objects. State joins the report of the game with that of the power-ups, and the test
 * takes it at the start, after the swap, once the launcher is armed, and at the end. The steps
 * share one game and build on each other: the final coins, slots and cells are compared with the
 * first snapshot, so their order matters.
 */
using System.Text.Json;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Game.Tests.Shooting;
using static QuillonDrift.Game.Tests.PowerupPlay.PowerupBoards;

namespace QuillonDrift.Game.Tests.PowerupPlay;

/// <summary>A headless game played through the pointer: the swap, a boost bought with coins, a lamp's fire shot.</summary>
public class ScriptedPowerupGameTests
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    /// <summary>
    /// Writing the state out and parsing it back means the checks see the names and values as they
    /// stand in the JSON, and a snapshot stays as it was while the game goes on.
    /// </summary>
    private static JsonDocument State() =>
        JsonDocument.Parse(JsonSerializer.Serialize(new { game = Autoplay.Report(7), powerups = PowerupState.Capture() }, Options));

    private static JsonElement Slot(JsonDocument d, string name) =>
        d.RootElement.GetProperty("powerups").GetProperty("launcher").EnumerateArray().Single(s => s.GetProperty("slot").GetString() == name);

    [Fact]
    public void Swap_boost_and_lamp_show_in_the_reported_state()
    {
        using var g = new ShotGame(Board(6, "1/0/0/0"));
        var start = State();
        int gems = start.RootElement.GetProperty("powerups").GetProperty("gems").GetInt32();
        int cellsBefore = start.RootElement.GetProperty("game").GetProperty("cells").GetArrayLength();
        string launcher = Slot(start, SceneNames.BoxCatapult).GetProperty("color").GetString()!;
        string second = Slot(start, SceneNames.BoxSecond).GetProperty("color").GetString()!;

        // The swap.
        g.Host.TapWorld(new System.Numerics.Vector2(PowerupHud.ChangePosition.X, PowerupHud.ChangePosition.Y));
        Assert.True(g.Host.RunUntil(Autoplay.ReadyToShoot, 2f));
        var swapped = State();
        Assert.Equal(second, Slot(swapped, SceneNames.BoxCatapult).GetProperty("color").GetString());
        Assert.Equal(launcher, Slot(swapped, SceneNames.BoxSecond).GetProperty("color").GetString());

        // A third launcher bubble for coins.
        var boost = GameObject.FindObjectsOfType<Boost>().Single(b => b.boostType == BoostType.ExtraSwitchBallsBoost);
        ClickUI(g.Host, boost.gameObject);
        ClickUI(g.Host, QuillonDrift.UI.MenuManager.Instance!.MenuBoostShop!.FindDeep("Buy")!);
        g.Host.RunSeconds(0.5f); // the shop closes
        // The bubble arrives some time after the purchase. Without this wait the later check for
        // three launcher entries could come too early.
        Assert.True(g.Host.RunUntil(() => g.Main.boxFirst!.GetComponent<QuillonDrift.Grid.Square>()!.Busy is not null, 2f));

        // Fifteen red bubbles charge the fire lamp; its click arms the launcher.
        var lamp = GameObject.FindObjectsOfType<Lamp>().Single(l => l.powerup == Powerups.FIRE);
        for (int i = 0; i < Lamp.ChargesToFill; i++) lamp.Fill(ItemColor.RED);
        ClickUI(g.Host, lamp.gameObject);
        var armed = State();
        Assert.Equal("FIRE", Slot(armed, SceneNames.BoxCatapult).GetProperty("powerUp").GetString());

        var shot = g.Launcher;
        g.Shoot(ShotGame.PointerTowards(g.CellPos(5, 5)));
        // The shot has settled when it is gone, or when its square holds it and its component is
        // switched off. Holding a square alone is not enough.
        Assert.True(g.Host.RunUntil(() => !shot.IsAlive || (shot.square is { } s && s.Busy == shot && !shot.enabled), 5f), "the fire shot never settled");
        // Kept for the radius check at the end, which measures from the cell where the shot
        // landed.
        var landed = (shot.square!.row, shot.square.col);
        Autoplay.Settle(g.Host);

        var end = State();
        var root = end.RootElement;
        var json = root.ToString();
        var pu = root.GetProperty("powerups");
        // The price must have left both the live balance and the stored one, and nothing else in
        // the game may have touched the coins.
        Assert.Equal(gems - boost.price, pu.GetProperty("gems").GetInt32());
        Assert.Equal(gems - boost.price, root.GetProperty("game").GetProperty("prefs").GetProperty("Gems").GetInt32());
        Assert.True(pu.GetProperty("extraSwitchBallsBoost").GetBoolean(), json);
        Assert.Equal(3, pu.GetProperty("launcher").GetArrayLength());
        var fireLamp = pu.GetProperty("lamps").EnumerateArray().Single(l => l.GetProperty("powerUp").GetString() == "FIRE");
        // Emptied by the click, charging again from the red bubbles of the blast.
        Assert.False(fireLamp.GetProperty("full").GetBoolean());
        // From 1 to 14: at least one red bubble of the blast was counted, but not enough for a
        // second full lamp.
        Assert.InRange(fireLamp.GetProperty("charge").GetInt32(), 1, Lamp.ChargesToFill - 1);

        var cells = root.GetProperty("game").GetProperty("cells").EnumerateArray()
            .Select(c => (c.GetProperty("row").GetInt32(), c.GetProperty("col").GetInt32())).ToList();
        // A net loss of ten cells at least: from 66 occupied cells no more than 56 may remain,
        // although the shot itself adds a bubble.
        Assert.True(cells.Count <= cellsBefore - 10, json);
        // The reported cells are the occupied ones, so none may lie within three steps of the
        // landing cell, the radius of a fire blast.
        Assert.DoesNotContain(cells, c => HexDistance(c.Item1, c.Item2, landed.row, landed.col) <= 3);
        Assert.Equal("Playing", root.GetProperty("game").GetProperty("state").GetString());
        // The final state is written to a file only if the variable names one; unset or empty, the
        // test leaves nothing behind.
        if (Environment.GetEnvironmentVariable("QD_STATE_OUT") is { Length: > 0 } path) File.WriteAllText(path, json);
    }
}
