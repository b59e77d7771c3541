/*
 * Builds the whole level map from code when Build is called. NodePosition turns a level number
 * into a spot, and the road, the buttons and the hero all take their places from it, so they stay
 * aligned. Build works out the map's height from the level count, then makes the camera and the
 * path. Road stamps that path and returns its points, which Scenery needs to keep plants off it,
 * so Road must run first. Once the objects stand, components such as HeroStride and MapMarkers do
 * the moving and repainting.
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

/// <summary>
/// The level map, built in code: a tall landscape from the meadows to the snowy summit,
/// a winding road with a round button for every level file, and the hero on the road.
/// </summary>
public static class MapScene
{
    /// <summary>Map units between two levels, up the map.</summary>
    public const float Step = 1.6f;
    /// <summary>How far the road swings to each side.</summary>
    public const float Swing = 2.15f;
    /// <summary>Half the width of the view: the map scrolls up and down only.</summary>
    public const float HalfWidth = 7f * 540f / 960f;
    /// <summary>Room under level 1 (the camp) and over the last level (the castle).</summary>
    public const float Below = 5.2f, Above = 5.6f;

    /// <summary>Where level <paramref name="number"/> sits on the map.</summary>
    public static Vector2 NodePosition(int number)
    {
        // Level numbers start at 1, so level 1 lies at height 0 and level 3 at 3.2. Level 1 is not
        // quite centred: the second swing starts at 0.6, which puts its x at about 0.25.
        int i = number - 1;
        // Two swings of different length, so the road never repeats the same bend.
        float x = Swing * MathF.Sin(i * 0.78f) + 0.45f * MathF.Sin(i * 1.9f + 0.6f);
        // The swings add up to at most 2.15 + 0.45 = 2.6, so the clamp only bites if Swing grows
        // past 2.35. It keeps buttons inside the view's half width of about 3.94.
        return new Vector2(Math.Clamp(x, -2.8f, 2.8f), i * Step);
    }

    public static void Build()
    {
        Editor.CustomPlay.End();
        // Makes a SoundBase or Music only when no living one exists, so opening the map again does
        // not add a second.
        ProcessObjects.Ensure();
        int count = LevelCatalog.Count();
        if (count == 0) Log.Error("No level files were found; the map is empty.");
        float bottom = NodePosition(1).Y - Below;
        // With 10 levels the map runs from -5.2 to 14.4 + 5.6 = 20. With none, the 1 stands in for
        // the count, so the map still has a height of 10.8 and the road joins just camp and
        // castle.
        float top = NodePosition(Math.Max(count, 1)).Y + Above;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera", position = new Vector3(0, 0, -10) };
        var camera = camGo.AddComponent<Camera>();
        // Half the view's height, and the same 7 that HalfWidth is worked out from; change both
        // together or the side edges no longer fit the view.
        camera.orthographicSize = 7f;
        camera.backgroundColor = MapArt.LandAt(0f);
        // The land, road, scenery and buttons stand still: baked once, moved by a scroll.
        camera.staticThroughLayer = SortingLayer.Default;
        camera.scrollsOverStillWorld = true;
        var mapCamera = camGo.AddComponent<MapCamera>();
        mapCamera.Camera = camera;
        // The last two values are a width and a height, not the right and top edges.
        mapCamera.Bounds = new Rect(-HalfWidth, bottom, HalfWidth * 2, top - bottom);

        new GameObject("GameEvent").AddComponent<GameEvent>();

        // The road: from the camp, through every level, up to the castle.
        var path = new PathMap { IsCurved = true };
        // Camp and castle are the ends of the road, not levels. The camp goes in first, so level n
        // is the n-th waypoint after it; the castle ends up 5.6 - 2.6 = 3 above the last level.
        var camp = new Vector2(-0.9f, NodePosition(1).Y - 2.4f);
        path.Waypoints.Add(camp);
        for (int n = 1; n <= count; n++) path.Waypoints.Add(NodePosition(n));
        var castle = new Vector2(0f, top - 2.6f);
        path.Waypoints.Add(castle);

        var land = new GameObject("Land");
        Land(land, bottom, top);
        var road = Road(path);
        Scenery(land, path, road, bottom, top, count);
        Place(land, "Camp", MapArt.Camp, camp + new Vector2(-1.35f, -0.1f), 1.25f, SortingLayer.Default);
        Place(land, "Castle", MapArt.Castle, castle + new Vector2(0, 0.05f), 1.55f, SortingLayer.Default);

        var levels = new GameObject("Levels");
        for (int n = 1; n <= count; n++) Node(levels, n);

        var hero = new GameObject("LevelMapElement_Pelko") { position = new Vector3(NodePosition(1), 0) };
        var mover = hero.AddComponent<WaypointsMover>();
        mover.Path = path;
        mover.Speed = 3.4f;
        // The hero's pictures go on Effects because he moves; Default is the layer given to the
        // camera above as standing still.
        var shadow = new GameObject("Shadow", hero) { localPosition = new Vector3(0, 0.36f, 0), localScale = new Vector3(1.0f, 1.0f, 1) };
        Renderer(shadow, MapArt.Shadow, SortingLayer.Effects, 0);
        // HeroStride writes the same 0.34 and 1.35 while the hero walks or stands, so a new size
        // or height must be changed there too, or it is soon overwritten.
        var figure = new GameObject("Figure", hero) { localPosition = new Vector3(0, 0.34f, 0), localScale = new Vector3(1.35f, 1.35f, 1) };
        Renderer(figure, MapArt.Hero, SortingLayer.Effects, 2);
        hero.AddComponent<HeroStride>().figure = figure;

        var mapGo = new GameObject("LevelsMap");
        var map = mapGo.AddComponent<LevelsMap>();
        map.IsGenerated = true;
        map.Count = count;
        map.WaypointsMover = mover;
        map.MapCamera = mapCamera;
        map.TranslationType = TranslationType.Walk;
        map.StarsType = StarsType.Separated;
        // MapMarkers looks for LevelsMap on its own object, so it has to be added to this one;
        // anywhere else it would find none and paint nothing.
        mapGo.AddComponent<MapMarkers>().glow = Glow();

        MapHud.Build();
        if (GameEvent.DevKeys) new GameObject("GUIAdmin").AddComponent<GUIAdmin>();
    }

    private static SpriteRenderer Renderer(GameObject go, Sprite sprite, int layer, int order)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingLayerID = layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Without a given order, the sorting order comes from the height: y = -4 gives 80 and y = 10
    /// gives -200, so the lower thing is drawn in front.
    /// </summary>
    private static GameObject Place(GameObject parent, string name, Sprite sprite, Vector2 at, float scale, int layer, int? order = null)
    {
        var go = new GameObject(name, parent) { position = new Vector3(at, 1), localScale = new Vector3(scale, scale, 1) };
        // Lower things stand in front of higher ones.
        Renderer(go, sprite, layer, order ?? (int)(-at.Y * 20f));
        return go;
    }

    private static void Land(GameObject parent, float bottom, float top)
    {
        var size = MapArt.Land.WorldSize;
        // One picture is stretched over the map: the wanted size divided by the picture's own size
        // gives the scale. The added 1.2 and 1 make the ground reach 0.6 past each side and 0.5
        // past the top and bottom.
        var go = new GameObject("Ground", parent)
        {
            position = new Vector3(0, (bottom + top) / 2, 5),
            localScale = new Vector3((HalfWidth * 2 + 1.2f) / size.X, (top - bottom + 1f) / size.Y, 1),
        };
        Renderer(go, MapArt.Land, SortingLayer.Background, 0);
    }

    /// <summary>The road as stamps along the curve: a dark edge, the sandy middle and pale dots.</summary>
    private static List<Vector2> Road(Path path)
    {
        var root = new GameObject("Road");
        // The sampled curve is spaced out again, so the stamps lie evenly along it however the
        // samples fall.
        var points = Even(path.Sample(16), 0.14f);
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            // Edge, fill and dot take orders 2, 3 and 4 along the whole road. If they shared one
            // order, the dark edge of one stamp could cover the sand of its neighbour.
            var edge = new GameObject("RoadEdge", root) { position = new Vector3(p, 2), localScale = new Vector3(0.92f, 0.92f, 1) };
            Renderer(edge, MapArt.RoadEdge, SortingLayer.Background, 2);
            var fill = new GameObject("RoadFill", root) { position = new Vector3(p, 2), localScale = new Vector3(0.72f, 0.72f, 1) };
            Renderer(fill, MapArt.RoadFill, SortingLayer.Background, 3);
            // Each fourth stamp carries a dot, so the dots are 4 * 0.14 = 0.56 apart.
            if (i % 4 == 0)
            {
                var dot = new GameObject("RoadDot", root) { position = new Vector3(p, 2) };
                Renderer(dot, MapArt.RoadDot, SortingLayer.Background, 4);
            }
        }
        return points;
    }

    /// <summary>Points spaced <paramref name="spacing"/> apart along a polyline.</summary>
    private static List<Vector2> Even(List<Vector2> line, float spacing)
    {
        var result = new List<Vector2>();
        if (line.Count == 0) return result;
        result.Add(line[0]);
        // The length walked since the last point placed. It is carried over corners, so the
        // spacing does not start afresh at each segment, and it stays below the spacing.
        float carry = 0f;
        for (int i = 1; i < line.Count; i++)
        {
            var a = line[i - 1]; var b = line[i];
            float len = Vector2.Distance(a, b);
            // Distance into this segment of the next point. With spacing 0.14 and segments of 0.2
            // and 0.1, the first gets a point at 0.14 and leaves 0.06, so the second gets one at
            // 0.08. A segment of zero length never enters the loop, so the division by len is not
            // reached. The spacing must be above zero, or the loop would not end.
            float d = spacing - carry;
            while (d <= len)
            {
                result.Add(Vector2.Lerp(a, b, d / len));
                d += spacing;
            }
            // After the loop d is one spacing past the last point, hence the step back. If the
            // segment got no point, this comes to the old carry plus len.
            carry = len - (d - spacing);
        }
        return result;
    }

    /// <summary>Trees, flowers, rocks and the like, kept off the road, changing with the height of the map.</summary>
    private static void Scenery(GameObject parent, Path path, List<Vector2> road, float bottom, float top, int count)
    {
        // The fixed seed gives the same scenery each time for the same road and height. All draws
        // form one sequence, so adding, removing or reordering a call to Next changes everything
        // placed after it.
        uint seed = 0x9E3779B9u;
        // Multiplies and adds with 32-bit wrap-around, then keeps the upper 24 bits, so the result
        // runs from 0 to just under 1. Pick relies on never getting 1: (int)(extra * 4) stays
        // within 0 to 3.
        float Next() { seed = seed * 1664525u + 1013904223u; return (seed >> 8) / 16777216f; }
        bool Clear(Vector2 p, float r)
        {
            foreach (var q in road) if (Vector2.DistanceSquared(p, q) < r * r) return false;
            return true;
        }
        float height = top - bottom;
        var patches = new[] { Color.FromHex(0xFFFFFF), Color.FromHex(0x000000) };
        // Rows are 0.42 apart and a spot rises less than 0.4 above its row, so the spots of two
        // rows do not mix.
        for (float y = bottom + 0.4f; y < top - 0.3f; y += 0.42f)
        {
            // Taken from the row, not from the spot, so the three tries of a row share one zone.
            float f = (y - bottom) / height;
            for (int k = 0; k < 3; k++)
            {
                var p = new Vector2(-HalfWidth + 0.2f + Next() * (HalfWidth * 2 - 0.4f), y + Next() * 0.4f);
                float roll = Next();
                // Only the first try of a row may become a patch. If the road is too near, the
                // same low roll goes on to Pick, which in the meadow makes it a tree below 0.16
                // and a bush above.
                if (k == 0 && roll < 0.18f && Clear(p, 0.9f))
                {
                    var patch = Place(parent, "Patch", MapArt.Patch, p, 1.2f + Next(), SortingLayer.Background, 1);
                    patch.GetComponent<SpriteRenderer>()!.color = patches[Next() < 0.7f ? 0 : 1].WithAlpha(0.3f);
                    continue;
                }
                var (sprite, scale, room) = Pick(f, roll, Next());
                // Tall things are kept off the road over their whole height, not only at their foot.
                float tall = sprite is null ? 0f : sprite.WorldSize.Y * scale * 0.5f;
                if (sprite is null || !Clear(p, room) || !Clear(p + new Vector2(0, tall), room)) continue;
                // Ponds and dunes lie flat: order 1 on Background puts them over the ground and
                // under the road. The others pass null, so Place sorts them by height.
                Place(parent, sprite.name, sprite, p, scale * (0.85f + Next() * 0.3f), sprite == MapArt.Pond || sprite == MapArt.Dune ? SortingLayer.Background : SortingLayer.Default,
                    sprite == MapArt.Pond || sprite == MapArt.Dune ? 1 : null);
            }
        }
        // Clouds drift over the top of the map, under the summit's sky.
        for (int i = 0; i < Math.Max(2, count / 10); i++)
        {
            // Order 900 lies over the scenery, whose orders stay below 100, and under the glow and
            // buttons, which start at 999. Clouds skip the road check and may cover the road.
            var p = new Vector2(-3.2f + Next() * 6.4f, bottom + height * (0.2f + 0.8f * Next()));
            var c = Place(parent, "Cloud", MapArt.Cloud, p, 1.1f + Next() * 0.6f, SortingLayer.Default, 900);
            c.GetComponent<SpriteRenderer>()!.color = Color.white.WithAlpha(0.4f);
        }
    }

    /// <summary>What grows at this height of the map: meadow, forest, dry plains, mountains, snow.</summary>
    private static (Sprite? sprite, float scale, float room) Pick(float f, float roll, float extra)
    {
        // The limits are running totals and must rise, as the first match wins. An entry's chance
        // is the gap to the limit before it: a flower takes 0.3 to 0.55, a quarter of the rolls. A
        // null sprite leaves the spot empty, and room is the distance kept from the road.
        if (f < 0.3f)
            return roll switch
            {
                < 0.16f => (MapArt.Tree, 0.95f, 0.75f),
                < 0.3f => (MapArt.Bush, 0.9f, 0.55f),
                < 0.55f => (MapArt.Flower((int)(extra * 4)), 1f, 0.4f),
                < 0.8f => (MapArt.Grass, 1f, 0.35f),
                < 0.86f => (MapArt.Rock, 0.8f, 0.55f),
                < 0.885f => (MapArt.Pond, 1f, 1.3f),
                _ => (null, 0, 0),
            };
        if (f < 0.48f)
            return roll switch
            {
                < 0.3f => (MapArt.Pine, 1f, 0.7f),
                < 0.48f => (MapArt.Tree, 1f, 0.75f),
                < 0.6f => (MapArt.Bush, 0.9f, 0.55f),
                < 0.8f => (MapArt.Grass, 1f, 0.35f),
                < 0.86f => (MapArt.Flower((int)(extra * 4)), 1f, 0.4f),
                _ => (null, 0, 0),
            };
        // Rolls from 0.42 up give nothing, so 58 picks in 100 stay bare here, against 14 in the
        // zone below.
        if (f < 0.64f)
            return roll switch
            {
                < 0.14f => (MapArt.Cactus, 0.9f, 0.6f),
                < 0.26f => (MapArt.Dune, 1f, 1f),
                < 0.36f => (MapArt.Rock, 0.9f, 0.55f),
                < 0.42f => (MapArt.Bush, 0.8f, 0.55f),
                _ => (null, 0, 0),
            };
        if (f < 0.8f)
            return roll switch
            {
                < 0.12f => (MapArt.Mountain, 1f, 1.4f),
                < 0.32f => (MapArt.Rock, 1f, 0.6f),
                < 0.5f => (MapArt.Pine, 0.95f, 0.7f),
                _ => (null, 0, 0),
            };
        // The top fifth of the map. With 10 levels this begins near y = 15, just above the last
        // button at 14.4.
        return roll switch
        {
            < 0.1f => (MapArt.Mountain, 1.1f, 1.4f),
            < 0.4f => (MapArt.SnowPine, 1f, 0.7f),
            < 0.44f => (MapArt.Snowman, 0.9f, 0.6f),
            < 0.52f => (MapArt.Rock, 0.9f, 0.55f),
            _ => (null, 0, 0),
        };
    }

    /// <summary>A level button: its picture, number, lock and stars, as the map expects to find them.</summary>
    private static void Node(GameObject levels, int number)
    {
        var pos = NodePosition(number);
        // MapMarkers finds the children by the paths "Button" and "Button/Number" and skips what
        // it can't find, so renaming either would stop the repainting without an error.
        var go = new GameObject(MapLevelNumber.NameOf(number), levels) { position = new Vector3(pos, 0) };
        var ml = go.AddComponent<MapLevel>();
        ml.Number = number;
        // The same spot as the level's waypoint on the road; MapMarkers also puts the glow here.
        ml.PathPivot = pos;
        ml.Radius = 0.48f;

        var button = new GameObject("Button", go);
        Renderer(button, MapArt.NodeOpen, SortingLayer.Default, 1000);
        var numberGo = new GameObject("Number", button) { localPosition = new Vector3(0, 0.02f, 0) };
        var tm = numberGo.AddComponent<TextMesh>();
        // Three digits need smaller type to fit the same button.
        tm.characterSize = number >= 100 ? 0.32f : 0.4f;
        tm.color = Color.white;
        tm.outlineColor = Color.FromHex(0x0D1430).WithAlpha(0.8f);
        tm.outlineWidth = 0.035f;
        tm.sortingLayerID = SortingLayer.Default;
        tm.sortingOrder = 1002;
        numberGo.AddComponent<MapLevelNumber>();

        var lockGo = new GameObject("Lock", go) { localPosition = new Vector3(0.3f, -0.26f, 0), localScale = new Vector3(0.62f, 0.62f, 1) };
        // The orders stack each button from the back: picture 1000, number 1002, padlock 1003,
        // stars 1004.
        Renderer(lockGo, MapArt.Padlock, SortingLayer.Default, 1003);
        ml.Lock = lockGo;

        var stars = new GameObject("StarsHoster", go) { localPosition = new Vector3(0, -0.52f, 0) };
        GameObject Star(string name, float x, float y)
        {
            var s = new GameObject(name, stars) { localPosition = new Vector3(x, y, 0), localScale = new Vector3(0.56f, 0.56f, 1) };
            Renderer(s, UiArt.Star, SortingLayer.Default, 1004);
            return s;
        }
        ml.StarsHoster = stars;
        // The middle star hangs 0.12 below the outer two, which bends the row under the round
        // button.
        ml.Star1 = Star("Star1", -0.38f, 0.06f);
        ml.Star2 = Star("Star2", 0f, -0.06f);
        ml.Star3 = Star("Star3", 0.38f, 0.06f);

        // The other way to show stars: one ready picture for each count from 0 to 3, all at the
        // same spot.
        var solid = new GameObject("SolidStarsHoster", go) { localPosition = new Vector3(0, -0.5f, 0) };
        GameObject Solid(int k)
        {
            var s = new GameObject("SolidStars" + k, solid) { localScale = new Vector3(0.8f, 0.8f, 1) };
            Renderer(s, MapArt.SolidStars(k), SortingLayer.Default, 1004);
            return s;
        }
        ml.SolidStarsHoster = solid;
        ml.SolidStars0 = Solid(0); ml.SolidStars1 = Solid(1); ml.SolidStars2 = Solid(2); ml.SolidStars3 = Solid(3);
        // Build picks StarsType.Separated, so this row starts hidden; left on, it would lie over
        // the single stars, only 0.02 away.
        solid.SetActive(false);
    }

    private static GameObject Glow()
    {
        // Made without a position, since MapMarkers moves it to the hero's level. Order 999 keeps
        // it just behind the button.
        var glow = new GameObject("CurrentGlow") { localScale = new Vector3(1.15f, 1.15f, 1) };
        Renderer(glow, MapArt.NodeGlow, SortingLayer.Default, 999);
        return glow;
    }
}
