/*
 * Feeds text content in JSON, XML and comma-separated form to the table parser and checks the
 * resulting look-ups. LocalizationText.TryParse gives a table that is indexed by key and default,
 * or no table and a reason. CSVReader, which reads rows of cells, is tested directly for its
 * quoting and line-ending rules. No host is needed, as the tests work on strings alone.
 */
using Kavra;
using Kavra.Localization;

namespace Framework.Tests.Localization;

/// <summary>The three text forms, read into one kind of table, and the table's look-up.</summary>
public class TextTableTests
{
    /// <summary>
    /// Each content describes the same entries: PLAY twice, an empty text and the digits "007".
    /// Unknown members, attributes and elements are ignored, and the comma-separated form trims its
    /// cells, so " Play " reads as "Play".
    /// </summary>
    public static TheoryData<TextFormat, string> SameTableInEveryForm => new()
    {
        { TextFormat.JsonSingleRoot, """{"data":[{"key":"PLAY","text":"Play","note":"extra"},{"key":"PLAY","text":"second"},{"key":"EMPTY","text":""},{"key":"CODE","text":"007"}]}""" },
        { TextFormat.JsonSeveralRoot, """{"version":2,"data":[{"key":"PLAY","text":"Play"},{"key":"PLAY","text":"second"},{"key":"EMPTY","text":""},{"key":"CODE","text":"007"}]}""" },
        { TextFormat.XmlSingleRoot, """<?xml version="1.0"?><LocalizationText><data><String key="PLAY" text="Play" note="x"/><String key="PLAY" text="second"/><String key="EMPTY" text=""/><String key="CODE" text="007"/></data><other/></LocalizationText>""" },
        { TextFormat.XmlSeveralRoot, """<LocalizationText><data><String key="PLAY" text="Play"/><String key="PLAY" text="second"/><String key="EMPTY" text=""/><String key="CODE" text="007"/></data></LocalizationText>""" },
        { TextFormat.Obsolete, "Keys,Russian,English\nPLAY, Играть , Play \nPLAY,x,second\nEMPTY,,\nCODE,7,007\n" },
    };

    [Theory]
    [MemberData(nameof(SameTableInEveryForm))]
    public void Every_form_reads_into_a_table_whose_first_entry_of_a_key_wins(TextFormat format, string content)
    {
        // The language name picks the column in the comma-separated form, where one file holds
        // several languages.
        Assert.True(LocalizationText.TryParse(content, format, out var table, "English"));
        Assert.Equal("Play", table![("PLAY"), "default"]);
        // An empty text is a text; numbers stay as written.
        Assert.Equal("", table["EMPTY", "default"]);
        Assert.Equal("007", table["CODE", "default"]);
        Assert.Equal("default", table["MISSING", "default"]);
        // An empty default is replaced by the "####" marker, so a missing key never shows as
        // blank, unlike the empty text stored under EMPTY.
        Assert.Equal("####", table["MISSING", ""]);
    }

    /// <summary>
    /// The XML rows have a wrong root, unclosed elements and a document type with nested entities,
    /// where one short reference would expand tenfold. The JSON text is a number instead of a
    /// string. The comma-separated rows have a header alone, no English column, and a line too
    /// short to reach that column. The last row names no format.
    /// </summary>
    public static TheoryData<TextFormat, string> Refused => new()
    {
        { TextFormat.XmlSingleRoot, """<Texts><data><String key="PLAY" text="Play"/></data></Texts>""" },
        { TextFormat.XmlSingleRoot, """<LocalizationText><data><String key="PLAY" text="Play"/>""" },
        { TextFormat.XmlSingleRoot, """<!DOCTYPE LocalizationText [<!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;">]><LocalizationText><data><String key="PLAY" text="&b;"/></data></LocalizationText>""" },
        { TextFormat.JsonSingleRoot, """{"data":[{"key":"PLAY","text":12}]}""" },
        { TextFormat.Obsolete, "Keys,English\n" },
        { TextFormat.Obsolete, "Keys,Russian\nPLAY,Играть\n" },
        { TextFormat.Obsolete, "Keys,English\nPLAY\n" },
        { TextFormat.none, """{"data":[]}""" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Malformed_texts_and_unknown_forms_give_no_table(TextFormat format, string content)
    {
        // A refusal must yield a null table and a non-empty reason, so that a caller has something
        // to report.
        Assert.False(LocalizationText.TryParse(content, format, out var table, "English", out var why));
        Assert.Null(table);
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void Comma_separated_cells_keep_quoted_commas_lose_end_quotes_and_backslashes_and_stay_text()
    {
        // The input mixes four line endings: \r\n, \n\r, a lone \r and a lone \n. The row that
        // starts with an empty cell is skipped, so five lines after the header break leave A, B
        // and C. Cells stay strings, which keeps "007" and "1.50" from turning into 7 and 1.5.
        var rows = CSVReader.Read("Keys,English,Count\r\nA,\"Hello, world\",007\n\rB,back\\slash,1.50\r,skipped,\nC,\"\"quoted\"\",x");
        Assert.Equal(3, rows.Count);
        Assert.Equal("Hello, world", rows[0]["English"]);
        Assert.Equal("007", rows[0]["Count"]);
        Assert.Equal("backslash", rows[1]["English"]);
        Assert.Equal("1.50", rows[1]["Count"]);
        Assert.Equal("quoted", rows[2]["English"]);
        // A header without rows gives an empty list, not null.
        Assert.Empty(CSVReader.Read("Keys,English"));
    }
}
