/*
 * Checks the item catalogue: its numbering, its lookups by colour and index, how sprites are
 * attached, and how bad JSON is refused. Most tests read the list that ItemCatalogue.Default
 * returns, while the parser tests feed in their own text. LevelEditorBase.Instance and
 * ItemCatalogue.SpriteResolver are static, so tests that set them rely on Dispose to clear them
 * again.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Level;

public class CatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new test object for each case, so every case gets a list built for it.
    /// </summary>
    private readonly List<ItemKind> items = ItemCatalogue.Default();

    public void Dispose()
    {
        // A leftover instance or resolver would change what later tests see, for example sprites
        // that should be null.
        LevelEditorBase.Instance = null;
        ItemCatalogue.SpriteResolver = null;
        GC.SuppressFinalize(this);
    }

    [Theory]
    [InlineData(1, ItemTypes.Simple, ItemColor.BLUE, Powerups.NONE)]
    [InlineData(6, ItemTypes.Simple, ItemColor.ORANGE, Powerups.NONE)]
    [InlineData(9, ItemTypes.Simple, ItemColor.Custom_03, Powerups.NONE)]
    [InlineData(10, ItemTypes.Simple, ItemColor.random, Powerups.NONE)]
    [InlineData(11, ItemTypes.Cub, ItemColor.BLUE, Powerups.NONE)]
    [InlineData(14, ItemTypes.Minzel, ItemColor.YELLOW, Powerups.NONE)]
    [InlineData(15, ItemTypes.Extra, ItemColor.random, Powerups.FIRE)]
    [InlineData(19, ItemTypes.Extra, ItemColor.random, Powerups.MINI_BOMB)]
    [InlineData(20, ItemTypes.Breakable, ItemColor.random, Powerups.NONE)]
    [InlineData(22, ItemTypes.Simple, ItemColor.Unbreakable, Powerups.NONE)]
    [InlineData(23, ItemTypes.Simple, ItemColor.WILD_BUBBLE, Powerups.NONE)]
    [InlineData(24, ItemTypes.Simple, ItemColor.TRANSPARENT, Powerups.NONE)]
    [InlineData(25, ItemTypes.Worm_hole, ItemColor.Unbreakable, Powerups.NONE)]
    [InlineData(26, ItemTypes.Rotation, ItemColor.Unbreakable, Powerups.NONE)]
    public void Shipped_catalogue_keeps_its_numbering(int index, ItemTypes type, ItemColor color, Powerups powerUp)
    {
        // The position in the list is the item's number. Level rows are written with these
        // numbers, such as 26 for the hub of a round board, so inserting or moving an entry would
        // change what existing levels contain.
        var kind = items[index];
        Assert.Equal((type, color, powerUp), (kind.itemType, kind.color, kind.powerUp));
        Assert.Equal(10, kind.score);
    }

    [Fact]
    public void Shipped_catalogue_has_the_empty_cell_first_and_a_simple_kind_per_colour()
    {
        // Indexes 0 to 26 make 27 entries, the empty cell included.
        Assert.Equal(27, items.Count);
        Assert.Equal((ItemColor)0, items[0].color);
        Assert.Equal("", items[0].spriteName);

        var colours = Enum.GetValues<ItemColor>().Where(c => c.IsPaletteColor());
        foreach (var colour in colours)
        {
            var kind = ItemCatalogue.GetItemKindByColor(items, colour);
            Assert.NotNull(kind);
            Assert.Equal(ItemTypes.Simple, kind.itemType);
        }
        foreach (var powerUp in Enum.GetValues<Powerups>().Where(p => p != Powerups.NONE))
            Assert.Contains(items, k => k.itemType == ItemTypes.Extra && k.powerUp == powerUp);
        // The empty cell's name is the empty string, so this also means that no other kind may
        // lack a sprite name.
        Assert.Equal(items.Count, items.Select(k => k.spriteName).Distinct().Count());
    }

    [Fact]
    public void Colour_lookup_takes_the_first_simple_entry_or_none()
    {
        Assert.Same(items[1], ItemCatalogue.GetItemKindByColor(items, ItemColor.BLUE));
        Assert.Same(items[10], ItemCatalogue.GetItemKindByColor(items, ItemColor.random));
        // Neither entry qualifies: the first has no colour set, and the second is red but a Cub.
        // The lookup must then give null and not the nearest match.
        var small = new List<ItemKind> { new(), new(null, ItemColor.RED, ItemTypes.Cub) };
        Assert.Null(ItemCatalogue.GetItemKindByColor(small, ItemColor.RED));
    }

    [Fact]
    public void New_kinds_score_ten_and_are_otherwise_empty()
    {
        var empty = new ItemKind();
        Assert.Equal(10, empty.score);
        Assert.Equal(((ItemColor)0, ItemTypes.Simple, Powerups.NONE, 0), (empty.color, empty.itemType, empty.powerUp, empty.appearBallAfterDestroyNum));
        Assert.Null(empty.sprite);

        var made = new ItemKind(null, ItemColor.GREEN, ItemTypes.Tiko);
        Assert.Equal((ItemColor.GREEN, ItemTypes.Tiko, 10), (made.color, made.itemType, made.score));
        Assert.Null(made.overlay);
        Assert.Equal(BubbleExplosionType.NONE, made.explosionType);
    }

    [Fact]
    public void Kinds_are_told_apart_by_reference()
    {
        var a = new ItemKind(null, ItemColor.RED, ItemTypes.Simple);
        var b = new ItemKind(null, ItemColor.RED, ItemTypes.Simple);
        Assert.NotEqual(a, b);
        // The two kinds hold equal values, so a search by value would stop at a and return 0. Only
        // a search by reference gives 1.
        Assert.Equal(1, ItemCatalogue.IndexOf([a, b], b));
    }

    [Fact]
    public void Breakables_open_into_their_catalogue_entry()
    {
        // Called without an argument, GetNextBallAfterDestroy takes its list from the static
        // instance, which must be set first.
        LevelEditorBase.Instance = new LevelEditorBase { items = items };

        Assert.Same(items[10], items[20].GetNextBallAfterDestroy());
        Assert.Same(items[1], items[21].GetNextBallAfterDestroy());
        // 0 is the empty kind; callers only ask when the number is above 0.
        Assert.Same(items[0], items[1].GetNextBallAfterDestroy());
        // 99 lies beyond the 27 entries and gives null instead of an exception.
        Assert.Null(new ItemKind { appearBallAfterDestroyNum = 99 }.GetNextBallAfterDestroy());

        LevelEditorBase.Instance = null;
        // With no instance there is no list to look in, so the result is null, while the overload
        // given a list still works.
        Assert.Null(items[20].GetNextBallAfterDestroy());
        Assert.Same(items[10], items[20].GetNextBallAfterDestroy(items));
    }

    [Fact]
    public void Sprites_come_from_the_resolver_by_name()
    {
        var settings = new LevelEditorBase { items = items };
        Assert.Equal("bubble_BLUE", settings.GetItemsName()[1]);

        // The resolver must be in place before Default is called, because the sprites are looked
        // up while the list is built. It knows only pet_Cub, so the other kinds keep a null
        // sprite.
        ItemCatalogue.SpriteResolver = name => name == "pet_Cub" ? new Sprite("painted_Cub", 4, 4, 4, () => new RgbaImage(4, 4)) : null;
        var resolved = ItemCatalogue.Default();
        Assert.Equal("painted_Cub", resolved[11].sprite?.name);
        Assert.Null(resolved[1].sprite);
        Assert.Null(resolved[0].sprite);
        // A resolved sprite's own name wins over the catalogue's spriteName: painted_Cub is
        // listed, not pet_Cub. Without a sprite the spriteName is used, as bubble_BLUE shows
        // above.
        Assert.Equal("painted_Cub", new LevelEditorBase { items = resolved }.GetItemsName()[11]);
        Assert.Equal("", settings.GetItemsName()[0]);
    }

    /// <summary>
    /// Each pair is a catalogue text and a part of the message it must produce. The entries before
    /// the faulty one are valid, so the refusal comes from the fault being tested.
    /// </summary>
    public static TheoryData<string, string> BadCatalogues => new()
    {
        { """{ "items": [ { "index": 0 }, { "index": 2, "color": "RED" } ] }""", "entry 1: says index 2" },
        { """{ "items": [ { "index": 0 }, { "color": "RED" } ] }""", "entry 1: \"index\" is missing" },
        { """{ "items": [ { "index": 0 }, { "index": 1, "color": "PINK" } ] }""", "'PINK' is not a ItemColor name" },
        { """{ "items": [ { "index": 0 }, { "index": 1, "color": "3" } ] }""", "'3' is not a ItemColor name" },
        { """{ "items": [ { "index": 0 }, { "index": 1 } ] }""", "entry 1: \"color\" is missing" },
        { """{ "items": [ { "index": 0, "color": "RED" } ] }""", "entry 0 is the empty cell" },
        { """{ "items": [ { "index": 0 }, { "index": 1, "color": "random", "type": "Extra" } ] }""", "an Extra kind needs a powerUp" },
        { """{ "items": [ { "index": 0 }, { "index": 1, "color": "random", "type": "Breakable", "appearBallAfterDestroyNum": 5 } ] }""", "appearBallAfterDestroyNum 5 is not a catalogue index" },
        { """{ "items": [ { "index": 0 }, { "index": 1, "color": "ORANGE", "type": "Cub" } ] }""", "no Simple kind for the palette colour" },
        { """{ "items": [ { "index": 0, "colour": "RED" } ] }""", "colour" },
        { """{ "items": [] }""", "no \"items\" list" },
        { "not json", "items.json" },
    };

    [Theory]
    [MemberData(nameof(BadCatalogues))]
    public void Malformed_catalogue_is_refused_with_the_reason(string json, string reason)
    {
        // Assert.Throws accepts this exact type only, so a JSON exception escaping from the parser
        // would fail the case, even for text that is not JSON at all.
        var error = Assert.Throws<InvalidDataException>(() => ItemCatalogue.Parse(json));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Missing_catalogue_file_is_refused()
    {
        var error = Assert.Throws<InvalidDataException>(() => ItemCatalogue.Load("/nonexistent/items.json"));
        // The message has to name the path, so that a wrong location can be told from a damaged
        // catalogue.
        Assert.Contains("/nonexistent/items.json", error.Message);
    }

    [Fact]
    public void Settings_defaults()
    {
        var s = new LevelEditorBase();
        Assert.Empty(s.items);
        Assert.Equal((5, 0f, 15f, 60f), (s.CapOfLife, s.TotalTimeForRestLifeHours, s.TotalTimeForRestLifeMin, s.TotalTimeForRestLifeSec));
        Assert.Equal((12, 20, 0, 5, 30), (s.CostIfRefill, s.FirstGems, s.FailedCost, s.ExtraFailedMoves, s.ExtraFailedSecs));
        Assert.Equal((0, false, false), (s.rewardedGems, s.enableInApps, s.showPopupScores));
        Assert.Null(s.InAppIDs);
        Assert.Equal(4, s.powerupTextures.Length);
        Assert.Equal(4, s.powerupTexturesOn.Length);
        Assert.Null(LevelEditorBase.Instance);

        var made = LevelEditorBase.EnsureInstance();
        // The second call must hand back the same object, since a new one would lose settings
        // changed on the first.
        Assert.Same(made, LevelEditorBase.EnsureInstance());
        Assert.Equal(27, made.items.Count);
    }
}
