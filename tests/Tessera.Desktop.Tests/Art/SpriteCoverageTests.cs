using System.Reflection;

namespace Tessera.Desktop.Tests.Art;

/// <summary>
/// Every sprite id the game names must be painted into the atlas: an id the atlas lacks draws nothing
/// at all (only a log line says so), so a missing picture is otherwise easy to ship.
/// </summary>
public sealed class SpriteCoverageTests
{
    private static readonly SpriteAtlasData Atlas = ProceduralArt.Build();

    /// <summary>
    /// The id helpers that take arguments, with every argument the game passes them. Praise ids are
    /// not drawn: the praise words and the start text are shown as font text by the effect controller.
    /// </summary>
    private static readonly Dictionary<string, Func<IEnumerable<string>>> Helpers = new()
    {
        [nameof(SpriteIds.Block)] = () => from hexa in new[] { false, true }
                                          from c in Enumerable.Range(0, GameManager.BLOCK_COLOR_COUNT)
                                          select SpriteIds.Block(hexa, c),
        [nameof(SpriteIds.Glyph)] = () => Enumerable.Range(0, GameManager.BLOCK_COLOR_COUNT).Select(SpriteIds.Glyph),
        [nameof(SpriteIds.ItemBlock)] = () => Enumerable.Range(0, GameManager.BLOCK_COLOR_COUNT).Select(SpriteIds.ItemBlock),
        [nameof(SpriteIds.ItemDiamond)] = () => Enumerable.Range(0, 4).Select(SpriteIds.ItemDiamond),
        [nameof(SpriteIds.Praise)] = () => [],
        [nameof(UiSpriteIds.ModeIcon)] = () => Enum.GetValues<GameType>().Select(UiSpriteIds.ModeIcon),
    };

    private static readonly Type[] IdClasses = [typeof(SpriteIds), typeof(UiSpriteIds)];

    public static TheoryData<string> NamedIds()
    {
        var ids = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in IdClasses)
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.FieldType == typeof(string)) ids.Add((string)f.GetRawConstantValue()!);
        foreach (var make in Helpers.Values) ids.UnionWith(make());
        // The item table's sprites (one per item type and sub type), as the item views look them up.
        foreach (var type in Enum.GetValues<ItemType>())
        for (var sub = 0; sub < 16; sub++)
            if (ItemManager.SpriteOf(new Item(type, sub)) is { } id) ids.Add(id);
        var data = new TheoryData<string>();
        foreach (var id in ids) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(NamedIds))]
    public void Every_sprite_id_the_game_names_is_painted_and_visible(string id)
    {
        Assert.True(Atlas.Frames.TryGetValue(id, out var f), $"'{id}' is not in the atlas");
        var visible = false;
        for (var y = f.Y; y < f.Y + f.Height && !visible; y++)
        for (var x = f.X; x < f.X + f.Width && !visible; x++)
            visible = Atlas.At(x, y).A > 128;
        Assert.True(visible, $"'{id}' is painted fully transparent");
    }

    [Fact]
    public void Every_id_helper_is_listed_with_its_arguments()
    {
        // A new helper must join the table above, or the ids it makes would go unchecked.
        var helpers = IdClasses
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(m => m.ReturnType == typeof(string) && m.GetParameters().Length > 0)
            .Select(m => m.Name)
            .ToHashSet();
        Assert.Equal(Helpers.Keys.OrderBy(k => k), helpers.OrderBy(k => k));
    }

    public static TheoryData<string, int, int> CellLooks()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var look in new[] { "dead", "colorful", "highlight", "overlay", "clear_flash" })
        {
            data.Add($"cell_square_{look}", ProceduralArt.BlockSize, ProceduralArt.BlockSize);
            data.Add($"cell_hex_{look}", ProceduralArt.HexWidth, ProceduralArt.HexHeight);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CellLooks))]
    public void Cell_looks_have_their_block_size_and_the_hexagons_clear_corners(string id, int width, int height)
    {
        // Looks are swapped onto the same sprite renderer as the blocks: another size would misalign them.
        var f = Atlas.Frames[id];
        Assert.Equal((width, height), (f.Width, f.Height));
        if (id.StartsWith("cell_hex_", StringComparison.Ordinal))
        {
            Assert.Equal(0, Atlas.At(f.X, f.Y).A);
            Assert.Equal(0, Atlas.At(f.X + f.Width - 1, f.Y + f.Height - 1).A);
        }
    }

    [Fact]
    public void Tutorial_veils_reach_the_cell_edges_so_neighbours_join()
    {
        var sq = Atlas.Frames["cell_square_overlay"];
        Assert.True(Atlas.At(sq.X, sq.Y).A > 150);
        Assert.True(Atlas.At(sq.X + sq.Width - 1, sq.Y + sq.Height / 2).A > 150);
        var hex = Atlas.Frames["cell_hex_overlay"];
        Assert.True(Atlas.At(hex.X, hex.Y + hex.Height / 2).A > 150);
        Assert.True(Atlas.At(hex.X + hex.Width / 2, hex.Y).A > 100);
    }

    public static TheoryData<string> TintedIds() =>
    [
        "icon_home", "icon_replay", "icon_sound_on", "icon_sound_off", "icon_vibration_on", "icon_vibration_off",
        "icon_shake_on", "icon_shake_off", "icon_leaderboard", "icon_share", "icon_rate", "icon_privacy",
        "icon_video", "icon_trophy", "icon_close", "icon_heart", "ui_ring", "ui_spinner", "ui_ribbon",
        "ui_bar_fill", "fx_confetti", "item_bomb_warning", "cell_square_highlight", "cell_hex_highlight",
        "cell_square_clear_flash", "cell_hex_clear_flash",
    ];

    [Theory]
    [MemberData(nameof(TintedIds))]
    public void Pictures_the_screens_tint_are_neutral_grey(string id)
    {
        // The screens colour these by multiplying a tint: any hue of their own would shift that colour.
        var f = Atlas.Frames[id];
        for (var y = f.Y; y < f.Y + f.Height; y++)
        for (var x = f.X; x < f.X + f.Width; x++)
        {
            var (r, g, b, a) = Atlas.At(x, y);
            if (a == 0) continue;
            Assert.True(Math.Abs(r - g) <= 1 && Math.Abs(g - b) <= 1, $"'{id}' has colour ({r}, {g}, {b}) at {x - f.X}, {y - f.Y}");
        }
    }
}
