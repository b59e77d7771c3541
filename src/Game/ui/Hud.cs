/*
 * Creates the play scene's canvas in one pass and connects its pieces to the code that drives them
 * later. Build gives the counters, goal icon and message panel to a HudController, which refreshes
 * them, and gives the star markers, freed-character pictures and popup layer to the mainscript
 * passed in. The order of creation matters, because later siblings lie over earlier ones. Banners
 * start inactive and keep fixed names, by which HidesOnShow finds the one it replaces.
 */
using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>Builds the play scene's interface.</summary>
public static class Hud
{
    /// <summary>
    /// Anchors are fractions of the parent with y = 1 at the top, so offsets from the top anchors
    /// go down with a negative y, and those from TopRight go inward with a negative x.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1), TopCentre = new(0.5f, 1), TopRight = new(1, 1), Centre = new(0.5f, 0.5f);

    public static void Build(mainscript ms)
    {
        var canvas = UIFactory.CreateCanvas(SceneNames.Canvas).gameObject;
        var hud = canvas.AddComponent<HudController>();

        // Opaque and tall enough for the "MOVES" caption: rows scrolled above the top go under it, not through it.
        var bar = UIFactory.CreateImage(canvas, "TopBar", Color.FromHex(0x0D1430), TopCentre, new Vector2(0, -58), new Vector2(540, 116));
        bar.raycastTarget = false;
        var edge = UIFactory.CreateImage(canvas, "TopBarEdge", Color.FromHex(0x3B4F95), TopCentre, new Vector2(0, -117), new Vector2(540, 3));
        edge.raycastTarget = false;

        UIFactory.CreateImage(canvas, "MovesBadge", Color.white, TopLeft, new Vector2(56, -50), new Vector2(84, 84), UiArt.Badge).raycastTarget = false;
        hud.moves = UIFactory.CreateLabel(canvas, "Moves", "0", TopLeft, new Vector2(56, -48), new Vector2(84, 60), 38, Color.FromHex(0x3A2300));
        // The moves counter keeps itself up to date and warns when few are left.
        hud.moves.gameObject.AddComponent<Counter>();
        UIFactory.CreateLabel(canvas, "MovesCaption", Lang.T("MOVES"), TopLeft, new Vector2(56, -104), new Vector2(100, 24), 15, Color.white.WithAlpha(0.8f));

        // The pause button, between the moves and the score; the menus hide it once the level is decided.
        var pause = UiKit.IconButton(canvas, "PauseButton", Art.MenuArt.Pause, null, TopLeft, new Vector2(126, -38), 46, ButtonStyle.Purple);
        var pauseManager = pause.gameObject.AddComponent<AnimationManager>();
        pauseManager.PlayOnEnable = false;
        pause.onClick.AddListener(pauseManager.Pause);
        // The menu controller has to exist before Build runs: without an instance its pauseButton
        // stays unset, and its null-checked calls then skip showing and hiding the button.
        if (MenuManager.Instance is { } menus) menus.pauseButton = pause.gameObject;
        canvas.AddComponent<PauseButtonShown>().button = pause.gameObject;

        // The text is a placeholder, like the zeros in the score and goal labels. HudController's
        // last-shown values start at -1, so its first update writes the real ones.
        hud.level = UIFactory.CreateLabel(canvas, "LevelName", "Level 1", TopCentre, new Vector2(0, -20), new Vector2(240, 28), 18, Color.white.WithAlpha(0.75f));
        hud.level.shrinkToFit = true;
        hud.score = UIFactory.CreateLabel(canvas, SceneNames.Scores, "0", TopCentre, new Vector2(0, -48), new Vector2(240, 36), 32, Color.white);
        hud.score.outline = true;

        var slider = UIFactory.CreateSlider(canvas, "StarBar", TopCentre, new Vector2(0, -80), new Vector2(240, 16));
        slider.fillColor = Color.FromHex(0xFFC928);
        slider.backgroundColor = Color.FromHex(0x2A3566);
        var progress = slider.gameObject.AddComponent<ProgressBarScript>();
        progress.maxWidth = 1f;
        // Repeats the slider's width of 240, so resizing the bar means changing both, and the star
        // offsets below as well.
        progress.width = 240f;
        progress.onValue = v => slider.SetValueWithoutNotify(v);
        // Offsets run from the middle of the 240-wide bar: -40 is 80 units from the left end, one
        // third, 40 is two thirds, and 120 is the right end. The first two markers are also handed
        // to the progress script; the third is not.
        var star1 = UIFactory.CreateImage(slider.gameObject, SceneNames.Star1, Color.white, Centre, new Vector2(-40, 0), new Vector2(26, 26), UiArt.StarDim);
        var star2 = UIFactory.CreateImage(slider.gameObject, SceneNames.Star2, Color.white, Centre, new Vector2(40, 0), new Vector2(26, 26), UiArt.StarDim);
        var star3 = UIFactory.CreateImage(slider.gameObject, "Star3", Color.white, Centre, new Vector2(120, 0), new Vector2(26, 26), UiArt.StarDim);
        progress.star1Marker = star1.gameObject;
        progress.star2Marker = star2.gameObject;
        var markers = new[] { star1, star2, star3 };
        for (int i = 0; i < 3; i++)
        {
            // The lit star is a child of its dim marker, so it follows the marker wherever that
            // goes and covers it when activated. Scoring receives it under index 0 to 2, left to
            // right.
            var lit = UIFactory.CreateImage(markers[i].gameObject, "Lit", Color.white, Centre, Vector2.Zero, new Vector2(26, 26), UiArt.Star);
            lit.raycastTarget = false;
            lit.gameObject.SetActive(false);
            ms.Scoring.SetStarMarker(i, lit.gameObject);
            markers[i].raycastTarget = false;
        }

        // Only a starting picture: HudController.Start picks the sprite again from the level's
        // target type.
        hud.targetIcon = UIFactory.CreateImage(canvas, "TargetIcon", Color.white, TopRight, new Vector2(-96, -48), new Vector2(54, 54), BubbleArt.Get("pet_Cub"));
        hud.targetIcon.raycastTarget = false;
        hud.target = UIFactory.CreateLabel(canvas, "TargetCount", "0/0", TopRight, new Vector2(-40, -48), new Vector2(70, 36), 26, Color.white, TextAnchor.MiddleCenter);
        hud.target.outline = true;
        // Under the goal counter a small picture lights up for each named character set free.
        var freed = new[] { ItemTypes.Tiko, ItemTypes.Bramo, ItemTypes.Minzel };
        for (int i = 0; i < freed.Length; i++)
        {
            // The step of 38 puts the pictures at x -112, -74 and -36; at 34 wide they stand 4
            // units apart.
            var mark = UIFactory.CreateImage(canvas, freed[i] + "FreedHud", Color.white, TopRight, new Vector2(-112 + i * 38, -96), new Vector2(34, 34), Mechanics.EffectArt.Figure(freed[i]));
            mark.raycastTarget = false;
            mark.gameObject.SetActive(false);
            // These branches rely on the order of the freed array, so reordering it without them
            // would light the wrong character's picture.
            if (i == 0) ms.tikoFreedHud = mark.gameObject;
            else if (i == 1) ms.bramoFreedHud = mark.gameObject;
            else ms.minzelFreedHud = mark.gameObject;
        }

        // Flying score numbers go in here: above the counters, below the banners and panels made after it.
        var popups = new GameObject("ScorePopups", canvas);
        popups.AddComponent<UIRect>().Stretch();

        // Named panels the play flow shows and hides.
        // A celebration burst, not a panel: it goes away by itself.
        Banner(canvas, "LevelCompleteParticle", "Well done!", Color.FromHex(0xFFD23F)).AddComponent<HideAfter>().seconds = 2f;
        // Both banners share a spot: the second one takes over from the first.
        Banner(canvas, "LevelCleared", "Level cleared!", Color.FromHex(0x7CFC8A)).AddComponent<HidesOnShow>().other = "LevelCompleteParticle";
        Banner(canvas, "OutOfMoves", "Out of moves!", Color.FromHex(0xFF7A6A));
        QuillonDrift.Tutorial.TutorialCard.BuildPreTutorial(canvas);

        var panel = UIFactory.CreatePanel(canvas, "MessagePanel", Color.FromHex(0x141C3D).WithAlpha(0.95f), new Vector2(420, 280), new Vector2(0, 40));
        hud.messagePanel = panel;
        hud.message = UIFactory.CreateLabel(panel.gameObject, "Title", "", Centre, new Vector2(0, 95), new Vector2(400, 60), 40, Color.FromHex(0xFFD23F));
        var row = new GameObject("ResultStars", panel.gameObject);
        row.AddComponent<UIRect>().Stretch();
        hud.resultStarRow = row;
        for (int i = 0; i < 3; i++)
        {
            // The middle star stands a little higher and larger, as on a podium.
            float size = i == 1 ? 64 : 52;
            // The stars stand at x -70, 0 and 70. Half-widths of 26 and 32 leave 12 units between
            // neighbours.
            var star = UIFactory.CreateImage(row, "ResultStar" + (i + 1), Color.white, Centre, new Vector2((i - 1) * 70, i == 1 ? 30 : 22), new Vector2(size, size), UiArt.StarDim);
            star.raycastTarget = false;
            hud.resultStars[i] = star;
        }
        // Position -38 and size 28 are the layout with stars. HudController.ShowMessage sets both
        // again, and uses 10 and 32 without stars, so a change here needs the same change there.
        hud.resultScore = UIFactory.CreateLabel(panel.gameObject, "ResultScore", "", Centre, new Vector2(0, -38), new Vector2(400, 40), 28, Color.white);
        hud.hint = UIFactory.CreateLabel(panel.gameObject, "Hint", "", Centre, new Vector2(0, -95), new Vector2(400, 36), 20, Color.white.WithAlpha(0.8f));

        Mechanics.PowerupHud.Build(canvas, ms);
        ms.canvasTopHudTransform = popups;
    }

    private static GameObject Banner(GameObject canvas, string name, string text, Color color)
    {
        // Only the text is translated; the object's name stays as given, since lookups depend on
        // it.
        var l = UIFactory.CreateLabel(canvas, name, Lang.T(text), Centre, new Vector2(0, 120), new Vector2(520, 70), 44, color);
        l.shrinkToFit = true;
        l.outline = true;
        l.outlineSize = 3;
        // Inactive before the caller adds a helper, so HideAfter counts from the moment the banner
        // is activated, not from the building of the scene.
        l.gameObject.SetActive(false);
        return l.gameObject;
    }
}
