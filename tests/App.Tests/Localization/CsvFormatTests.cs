/*
 * Checks the CSV formats that carry translations out of the game's assets and back in. The row
 * types each have a header, a writer and a constructor that reads fields by position, so the
 * header order and the field indices must agree. TranslationCsvFile joins rows into a file and
 * parses it again, checking the header, while the adapters turn scenario tables, speakers and text
 * tables into rows. Most reading tests use Row, whose cells are named after their index, so an
 * expected value such as c8 states the position it was read from.
 */
using App.Localizations;
using App.Localizations.Csv;
using App.Systems.TextData;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;
using Tolvane.Kirunes.Talkers;

namespace App.Tests.Localization;

public sealed class CsvFormatTests
{
    private const string Guid = "0f8fad5bd9cb469fa16570867728950e";

    [Fact]
    public void The_four_formats_have_their_headers()
    {
        Assert.Equal("GUID,FileName,JP,EN,ZH,KO,FR,DE,ES,IT", CsvData.GetCsvHeader());
        Assert.Equal("GUID,FileName,Name,JP,EN,ZH,KO,FR,DE,ES,IT", CsvDataWithName.GetCsvHeader());
        Assert.Equal(
            "GUID,FileName,JP_Name,JP_Caption,EN_Name,EN_Caption,ZH_Name,ZH_Caption,KO_Name,KO_Caption,FR_Name,FR_Caption,DE_Name,DE_Caption,ES_Name,ES_Caption,IT_Name,IT_Caption",
            CsvDataWithNameAndCaption.GetCsvHeader());
        // The Japanese and English names come together before their two texts, so columns 3 and 4
        // are names and 5 and 6 texts. From column 7 on, each language has its name and then its
        // text.
        Assert.Equal(
            "GUID,FileName,Index,CharacterName_JP,CharacterName_EN,JP,EN,zh_CharacterName,zh,ko_CharacterName,ko,fr_CharacterName,fr,de_CharacterName,de,es_CharacterName,es,it_CharacterName,it",
            FreeTalkSequenceCsvData.GetCsvHeader());
    }

    [Fact]
    public void Texts_are_quoted_with_inner_quotes_doubled_and_an_empty_text_is_an_empty_field()
    {
        // Korean is empty and German is null, and both come out as nothing between two commas,
        // without quotes. The other texts are quoted even when they hold no special character.
        var row = new CsvData("剣", "Say \"hi\", then go", "剑", string.Empty, "Épée", null, "Espada", "Spada").ToCsvColumn(Guid, "Sword.asset");

        Assert.Equal($"{Guid},Sword.asset,\"剣\",\"Say \"\"hi\"\", then go\",\"剑\",,\"Épée\",,\"Espada\",\"Spada\"", row);
    }

    /// <summary>
    /// The comma after the expected name proves that the field ends there, so an extra character or
    /// a missing closing quote would fail.
    /// </summary>
    [Theory]
    [InlineData("Plain_File.asset", "Plain_File.asset")]
    [InlineData("Sword, rusty.asset", "\"Sword, rusty.asset\"")]
    [InlineData("The \"best\".asset", "\"The \"\"best\"\".asset\"")]
    [InlineData("two\nlines.asset", "\"two\nlines.asset\"")]
    public void A_file_name_is_quoted_only_when_it_holds_a_comma_a_quote_or_a_line_break(string fileName, string written)
        => Assert.StartsWith($"{Guid},{written},", new CsvData("a", "b", "c", "d", "e", "f", "g", "h").ToCsvColumn(Guid, fileName), StringComparison.Ordinal);

    [Fact]
    public void Rows_written_to_a_file_read_back_with_their_commas_quotes_and_line_breaks()
    {
        // The texts cover both kinds of line break, a trailing comma, quotes around a whole text
        // and an empty text, once in the middle and once as the last field of a row.
        CsvData[] rows =
        [
            new("一行目\n二行目", "Line one\r\nline two", "逗号,", "\"인용\"", "à, é", string.Empty, "ñ", "fine"),
            new("x", "y", "z", "w", "v", "u", "t", string.Empty),
        ];
        var text = new StringWriter();
        // The comma in the file name makes that field quoted too, so splitting the lines at commas
        // would give the wrong number of fields.
        TranslationCsvFile.Write(text, CsvData.GetCsvHeader(), rows.Select((r, i) => r.ToCsvColumn(Guid, $"Item, {i}.asset")));

        var read = TranslationCsvFile.Read(new StringReader(text.ToString()), CsvData.GetCsvHeader(), "items.csv");

        Assert.Equal(2, read.Count);
        // The second row ends in an empty field, which must still count for the row to reach full
        // width.
        Assert.All(read, r => Assert.Equal(CsvData.ColumnCount, r.Length));
        Assert.Equal(["Item, 0.asset", "Item, 1.asset"], read.Select(r => r[1]));
        for (var i = 0; i < rows.Length; i++)
        {
            var back = new CsvData(read[i]);
            Assert.Equal(
                new[] { rows[i].Jp, rows[i].En, rows[i].Zh, rows[i].Ko, rows[i].Fr, rows[i].De, rows[i].Es, rows[i].It },
                new[] { back.Jp, back.En, back.Zh, back.Ko, back.Fr, back.De, back.Es, back.It });
        }
    }

    [Fact]
    public void A_file_of_another_format_or_with_broken_quoting_is_rejected_naming_the_file()
    {
        // The header is compared before any row matters: this file has none, and the message must
        // name both the file and the header that was expected.
        var header = Assert.Throws<FormatException>(() => TranslationCsvFile.Read(new StringReader("GUID,FileName,Name\n"), CsvData.GetCsvHeader(), "items.csv"));
        // The quote before "open" is never closed, so the field runs to the end of the input.
        var quoting = Assert.Throws<FormatException>(() => TranslationCsvFile.Read(
            new StringReader(CsvData.GetCsvHeader() + "\n" + Guid + ",a.asset,\"open,b,c,d,e,f,g,h,i\n"), CsvData.GetCsvHeader(), "items.csv"));

        Assert.Contains("items.csv", header.Message, StringComparison.Ordinal);
        Assert.Contains("GUID,FileName,JP,EN,ZH,KO,FR,DE,ES,IT", header.Message, StringComparison.Ordinal);
        Assert.Contains("items.csv", quoting.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pairs each format's name with its width; the name is what Last uses to pick the row type.
    /// </summary>
    public static TheoryData<string, int> Widths => new()
    {
        { nameof(CsvData), CsvData.ColumnCount },
        { nameof(CsvDataWithName), CsvDataWithName.ColumnCount },
        { nameof(CsvDataWithNameAndCaption), CsvDataWithNameAndCaption.ColumnCount },
        { nameof(FreeTalkSequenceCsvData), FreeTalkSequenceCsvData.ColumnCount },
    };

    [Theory]
    [MemberData(nameof(Widths))]
    public void A_row_may_leave_off_its_last_column_and_no_more(string format, int fullWidth)
    {
        // For a width of 10, nine cells leave index 9 missing and it reads as empty, twelve cells
        // still read c9 and ignore the rest, and eight cells throw.
        var oneShort = Row(fullWidth - 1);

        Assert.Equal(string.Empty, Last(format, oneShort));
        Assert.Equal($"c{fullWidth - 1}", Last(format, Row(fullWidth + 2)));
        Assert.Throws<IndexOutOfRangeException>(() => Last(format, Row(fullWidth - 2)));
    }

    [Fact]
    public void The_columns_next_to_a_missing_last_one_still_read_by_position()
    {
        // Each row here lacks only its last cell, so the neighbour at the highest index present
        // must keep its own value and not shift. The final line uses a full row.
        Assert.Equal("c16", new CsvDataWithNameAndCaption(Row(17)).ItName);
        Assert.Equal("c17", new FreeTalkSequenceCsvData(Row(18)).CharacterNameIt);
        Assert.Equal("c8", new CsvData(Row(9)).Es);
        Assert.Equal(("c2", "c10"), (new CsvDataWithName(Row(11)).Name, new CsvDataWithName(Row(11)).It));
    }

    [Fact]
    public void A_row_becomes_a_table_that_keeps_the_assets_own_Japanese_and_English()
    {
        var row = new CsvDataWithName(Row(11));

        // The arguments replace the row's own Japanese and English, c3 and c4, so an import can't
        // overwrite the asset's source texts.
        var table = row.ToLocalizeStringTable("元の日本語", "Original English");

        // GetValues goes through the locales in the order of their values, which matches the order
        // of the language columns.
        Assert.Equal(
            ["元の日本語", "Original English", "c5", "c6", "c7", "c8", "c9", "c10"],
            Enum.GetValues<LocaleType>().Select(table.GetLocaleString));
        Assert.True(row.ToLocalizeLargeStringTable("元の日本語", "Original English").IsEqual(table.ToLarge()));

        var named = new CsvDataWithNameAndCaption(Row(18));
        // Name and caption alternate from column 2, so Chinese, the third language, has its name
        // at 6 and its caption at 7.
        Assert.Equal("c6", named.ToNameLocalizeStringTable("名", "Name").Chinese);
        Assert.Equal("c7", named.ToCaptionLocalizeStringTable("説明", "Caption").Chinese);
        Assert.Equal("説明", named.ToCaptionLocalizeLargeStringTable("説明", "Caption").Japanese);
    }

    [Fact]
    public void A_scenario_table_exports_one_line_row_per_line_with_the_speakers_names()
    {
        // The speaker has only two languages, and the second line below has no speaker at all, so
        // missing names are covered in both ways.
        var noriva = new KiruneTalkerData(new KiruneMultiLanguageTextData("ノリヴァ", "Noriva, the mage"));
        var table = new KiruneScenarioTable(
        [
            new KiruneScenarioData(noriva, new KiruneMultiLanguageTextData("こんにちは", "Hello", "你好", "안녕", "Salut", "Hallo", "Hola", "Ciao")),
            new KiruneScenarioData(null, new KiruneMultiLanguageTextData("……", "...")),
            new KiruneScenarioData(noriva, new KiruneMultiLanguageTextData("行こう", "Let's go")),
        ]);
        var adapter = new KiruneScenarioTableCsvAdapter(table);

        var text = adapter.ToCsvColumn(Guid, "Episode01.asset");

        var lines = TranslationCsvFile.Read(new StringReader(adapter.GetCsvHeader() + "\n" + text), FreeTalkSequenceCsvData.GetCsvHeader(), "episode.csv");
        // The adapter puts breaks between its lines but none after the last; the header and its
        // line break are added by the caller.
        Assert.False(text.EndsWith('\n'));
        // The index column holds the line's position in the table, counted from 0.
        Assert.Equal(["DataList_0", "DataList_1", "DataList_2"], lines.Select(l => l[2]));
        Assert.Equal(("ノリヴァ", "Noriva, the mage", string.Empty), (lines[0][3], lines[0][4], lines[0][7]));
        // These are the name columns of all eight languages, and all are empty for a line without
        // a speaker.
        Assert.All(new[] { 3, 4, 7, 9, 11, 13, 15, 17 }, column => Assert.Equal(string.Empty, lines[1][column]));
        Assert.Equal(("こんにちは", "Hello", "你好", "Ciao"), (lines[0][5], lines[0][6], lines[0][8], lines[0][18]));
        Assert.Equal(string.Empty, lines[1][8]);
    }

    [Fact]
    public void A_speaker_exports_the_languages_it_has_and_empty_fields_for_the_rest()
    {
        var adapter = new KiruneTalkerDataCsvAdapter(new KiruneTalkerData(new KiruneMultiLanguageTextData("ギルド長", "Guild master")));

        Assert.Equal(CsvData.GetCsvHeader(), adapter.GetCsvHeader());
        // The six commas at the end stand for the six languages from Chinese to Italian that the
        // speaker lacks.
        Assert.Equal($"{Guid},Talker.asset,\"ギルド長\",\"Guild master\",,,,,,", adapter.ToCsvColumn(Guid, "Talker.asset"));
    }

    [Fact]
    public void A_text_table_writes_its_text_row_and_reads_nothing_back()
    {
        var text = new LocalizeLargeStringTable("撮影しました", "Photo saved", "已拍摄", "촬영했습니다", "Photo prise", "Foto gemacht", "Foto hecha", "Foto scattata");
        var table = new TextTable(text);

        // The row is full and valid in width, so the unchanged text below shows that the import is
        // ignored and not that it failed for lack of cells.
        table.FromCsvColumn(Row(10));

        Assert.Equal(CsvData.GetCsvHeader(), table.GetCsvHeader());
        Assert.True(table.StringTable.IsEqual(text));
        Assert.Equal(
            $"{Guid},Photo.asset,\"撮影しました\",\"Photo saved\",\"已拍摄\",\"촬영했습니다\",\"Photo prise\",\"Foto gemacht\",\"Foto hecha\",\"Foto scattata\"",
            table.ToCsvColumn(Guid, "Photo.asset"));
    }

    /// <summary>
    /// Row(3) gives c0, c1, c2, so a cell's text tells its index.
    /// </summary>
    private static string[] Row(int columns) => Enumerable.Range(0, columns).Select(i => $"c{i}").ToArray();

    /// <summary>
    /// Builds the row and reads its last column in one step, so an exception from either part
    /// reaches the caller. A name not listed falls through to the free talk format.
    /// </summary>
    private static string? Last(string format, string[] row) => format switch
    {
        nameof(CsvData) => new CsvData(row).It,
        nameof(CsvDataWithName) => new CsvDataWithName(row).It,
        nameof(CsvDataWithNameAndCaption) => new CsvDataWithNameAndCaption(row).ItCaption,
        _ => new FreeTalkSequenceCsvData(row).It,
    };
}
