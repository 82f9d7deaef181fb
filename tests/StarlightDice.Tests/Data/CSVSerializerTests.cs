/*
 * Feeds short texts to the CSV reader at three levels: raw rows of cells, rows turned into typed
 * objects, and a key/value sheet turned into one object. Typed reads match header names to fields
 * and then convert each cell by the field's type. Text that cannot be converted must raise
 * SpecReadException instead of leaving a default behind, while absent cells and unknown columns
 * are tolerated.
 */
using StarlightDice.Data;

#pragma warning disable CS0649 // fields filled by the reader

namespace StarlightDice.Tests.Data;

public class CSVSerializerTests
{
    // Cells are shown joined by "|" and rows by "/", so a case fits on one line.
    [Theory]
    [InlineData("a,b\r\n1,2\r\n", "a|b/1|2")]
    [InlineData("7,,x", "7||x")]
    [InlineData("7,x,", "7|x")]
    [InlineData(",,", "|")]
    [InlineData("a,\"\"", "a|")]
    [InlineData("\"1,2,3\"", "1,2,3")]
    [InlineData("\"say \"\"hi\"\"\"", "say \"hi\"")]
    [InlineData("\"say \\\"hi\\\"\"", "say \"hi\"")]
    [InlineData("\"one\\ntwo\"", "one\ntwo")]
    [InlineData("\"one\r\ntwo\",3", "one\r\ntwo|3")]
    [InlineData("\"x\"y", "x|y")]
    [InlineData("ab\"c,d\"e", "abc,d|e")]
    [InlineData("a\\b,c", "a\\b|c")]
    [InlineData("\n\n\r\na\n\nb\n", "a/b")]
    [InlineData(" a , b ", " a | b ")]
    [InlineData("\"unterminated", "unterminated")]
    [InlineData("", "")]
    public void ParseCSV_follows_the_sheet_grammar(string text, string expected)
    {
        var rows = CSVSerializer.ParseCSV(text, ',');
        Assert.Equal(expected, string.Join("/", rows.Select(r => string.Join("|", r))));
    }

    /// <summary>
    /// With ';' as separator the comma is ordinary text, so "e,f" stays one cell.
    /// </summary>
    [Fact]
    public void ParseCSV_uses_the_given_separator()
    {
        var rows = CSVSerializer.ParseCSV("a;\"b;c\";d\ne,f", ';');
        Assert.Equal(["a", "b;c", "d"], rows[0]);
        Assert.Equal(["e,f"], rows[1]);
    }

    [Fact]
    public void Int_list_cell_reads_its_numbers_and_text_cell_stays_absent_when_empty()
    {
        // The list cell is quoted so that its commas do not split the row; the empty name before
        // it arrives as null, not as "".
        var enemies = CSVSerializer.Deserialize<SpecEnemy>("enemy_id,resource_name,action_list,hp\n3,,\"1,2,3\",4\n");
        var enemy = Assert.Single(enemies);
        Assert.Equal(3, enemy.enemy_id);
        Assert.Null(enemy.resource_name);
        Assert.Equal([1, 2, 3], enemy.action_list!);
        Assert.Equal(4, enemy.hp);
    }

    /// <summary>
    /// Halves go to the even neighbour: 3.5 gives 4 but 2.5 gives 2. Code that expects halves to
    /// round away from zero would be off by one here.
    /// </summary>
    [Theory]
    [InlineData("3.5", 4)]
    [InlineData("2.5", 2)]
    [InlineData("-2.5", -2)]
    [InlineData(" 7 ", 7)]
    [InlineData("+12", 12)]
    [InlineData("0.4", 0)]
    public void Int_cells_round_half_to_even_and_allow_spaces_and_sign(string cell, int expected)
    {
        var hero = Assert.Single(CSVSerializer.Deserialize<SpecHero>($"hero_id,hp\n1,\"{cell}\""));
        Assert.Equal(expected, hero.hp);
    }

    /// <summary>
    /// "MAP ID" and "map_ID" do not reach the underscored field map_id, so the id stays 0 while
    /// chapter on the same row is still filled.
    /// </summary>
    [Theory]
    [InlineData("map_id", 105)]
    [InlineData("MAP ID", 0)]
    [InlineData("map_ID", 0)]
    public void Header_matches_a_field_exactly_or_by_its_normalised_form(string header, int expected)
    {
        var map = Assert.Single(CSVSerializer.Deserialize<SpecMap>($"{header},chapter\n105,1"));
        Assert.Equal(expected, map.map_id);
        Assert.Equal(1, map.chapter);
    }

    private sealed class Loose
    {
        /// <summary>
        /// Has no underscore, so the header "Map ID" can reach it through the normalised form.
        /// </summary>
        public int mapid;
        public long big;
        public short small;
        public float ratio;
        public bool flag;
        public Kind kind;
        public string[]? names;
        /// <summary>
        /// Private on purpose: the reader must fill it too, and the property below only exposes the
        /// result.
        /// </summary>
        private int hidden;

        public int Hidden => hidden;
    }

    [Flags]
    private enum Kind
    {
        None = 0,
        Red = 1,
        Blue = 2,
    }

    [Fact]
    public void Every_field_kind_converts_and_normalised_headers_fill_plain_names()
    {
        // Each cell tests one conversion: big exceeds int, -3.5 rounds to the even -4, the flag is
        // trimmed and read regardless of case, the two kinds combine to 3, and the empty middle
        // name is kept. The last column matches no field and is ignored.
        var row = Assert.Single(CSVSerializer.Deserialize<Loose>(
            "Map ID,big,small,ratio,flag,kind,names,hidden,unknown\n" +
            "9,\"5000000000\",\"-3.5\",1.5e2,\" TRUE \",\"Red, Blue\",\"a,,b\",4,zzz"));
        Assert.Equal(9, row.mapid);
        Assert.Equal(5_000_000_000L, row.big);
        Assert.Equal((short)-4, row.small);
        Assert.Equal(150f, row.ratio);
        Assert.True(row.flag);
        Assert.Equal(Kind.Red | Kind.Blue, row.kind);
        Assert.Equal(["a", "", "b"], row.names!);
        Assert.Equal(4, row.Hidden);
    }

    /// <summary>
    /// Covers text that is no number, values beyond int both whole and with a fraction, a header
    /// naming the same field twice, and a sheet with no header at all.
    /// </summary>
    [Theory]
    [InlineData("hero_id,hp\n1,abc")]
    [InlineData("hero_id,hp\n1,99999999999")]
    [InlineData("hero_id,hp\n1,\"3e9.0\"")]
    [InlineData("hero_id,hp\n1,3000000000.5")]
    [InlineData("hero_id,hero_id\n1,2")]
    [InlineData("")]
    public void Unreadable_sheets_fail_the_whole_read(string text)
    {
        Assert.Throws<SpecReadException>(() => CSVSerializer.Deserialize<SpecHero>(text));
    }

    /// <summary>
    /// List pieces are stricter than single int cells: 1.5 is refused rather than rounded, and a
    /// trailing comma leaves an empty piece that is refused too.
    /// </summary>
    [Theory]
    [InlineData("\"1,2,\"")]
    [InlineData("\"1,1.5\"")]
    public void Int_list_with_a_bad_piece_fails(string cell)
    {
        Assert.Throws<SpecReadException>(() => CSVSerializer.Deserialize<SpecEnemy>($"enemy_id,action_list\n1,{cell}"));
    }

    [Fact]
    public void Header_only_gives_no_rows_and_short_rows_keep_defaults()
    {
        Assert.Empty(CSVSerializer.Deserialize<SpecHero>("hero_id,hp\r\n"));
        // The first row ends before hp, which therefore stays 0; the second has two cells more
        // than the header, and they are dropped.
        var heroes = CSVSerializer.Deserialize<SpecHero>("hero_id,resource_name,hp\n1\n2,Hero,6,extra,cells");
        Assert.Equal(0, heroes[0].hp);
        Assert.Equal("Hero", heroes[1].resource_name);
        Assert.Equal(6, heroes[1].hp);
    }

    private sealed class Settings
    {
        public int max_energy;
        public string? title;
    }

    [Fact]
    public void Key_value_form_reads_fields_listed_down_a_column()
    {
        // The two numbers are the column indexes of the name and the value. Spaces around a name
        // are trimmed, a row without a name is skipped, and a name with no matching field is
        // ignored.
        var settings = CSVSerializer.DeserializeIdValue<Settings>("key,value\nmax_energy  ,30\n,ignored\ntitle,Star\nother,1", 0, 1);
        Assert.Equal(30, settings.max_energy);
        Assert.Equal("Star", settings.title);
        // A repeated name is an error here, not a case of the first or last row winning.
        Assert.Throws<SpecReadException>(() => CSVSerializer.DeserializeIdValue<Settings>("k,v\ntitle,a\ntitle,b", 0, 1));
    }
}
