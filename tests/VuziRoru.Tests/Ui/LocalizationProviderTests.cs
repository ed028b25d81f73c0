/*
 * Checks that LocalizationProvider parses a comma-separated table, picks the column of a language
 * and answers lookups by key, and that the Localize and SetParameters string extensions work on
 * top of it. Most tests build their own provider from a short table and read it directly. Localize
 * goes through the static Instance instead, which a newly built provider replaces unless told not
 * to, so construction order matters there. Log.Capture collects the messages written while it is
 * open.
 */
using Engine.Diagnostics;
using VuziRoru.Ui;

namespace VuziRoru.Tests.Ui;

// Instance is shared by the whole process, so every test that reads it stays in this class.
public class LocalizationProviderTests
{
    /// <summary>
    /// The English cell of Level has a space on either side for the trimming test, and the closing
    /// line feed leaves an empty last line for the parser to pass over.
    /// </summary>
    const string Table = "Key,English,German,French\nPlay,Play,Spielen,Jouer\nLevel, Level @n ,Level @n,Niveau @n\n";

    [Theory]
    [InlineData("German", "Spielen")]
    [InlineData("French", "Jouer")]
    [InlineData("English", "Play")]
    [InlineData("Russian", "Play")]   // reads the English column
    [InlineData("Japanese", "Play")]  // no column: the first language column
    public void Language_picks_the_column(string language, string expected)
    {
        var provider = new LocalizationProvider(Table, language);
        Assert.Equal(expected, provider.GetLocalized("Play"));
    }

    [Fact]
    public void Cells_are_trimmed_the_header_is_an_entry_and_the_trailing_line_feed_is_harmless()
    {
        // The capture opens before construction because the constructor itself writes the language
        // line.
        using var log = Log.Capture();
        var provider = new LocalizationProvider(Table, "English");
        Assert.Equal("Level @n", provider.GetLocalized("Level"));
        // The header row is stored like any other, so the key "Key" returns the name of the chosen
        // column.
        Assert.Equal("English", provider.GetLocalized("Key"));
        Assert.Equal(["Current language is English"], log.Messages(LogLevel.Info));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Unknown_key_logs_and_shows_the_message()
    {
        var provider = new LocalizationProvider(Table, "English");
        // Opened after construction, so the capture holds only what the lookup writes. The key
        // "play" also shows that lookups are case-sensitive, as the table has "Play".
        using var log = Log.Capture();
        Assert.Equal("Key play not found", provider.GetLocalized("play"));
        Assert.Equal(["Key play not found"], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void No_matching_column_logs_no_language_line()
    {
        using var log = Log.Capture();
        _ = new LocalizationProvider(Table, "Japanese");
        Assert.Empty(log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Short_rows_are_skipped_and_later_rows_win()
    {
        // German is the third cell. "A,a1" has only two cells and is skipped, so A comes from the
        // next row; B has two full rows and the later one, B3, replaces B. The rows end in CR LF,
        // which must not end up in the values.
        var provider = new LocalizationProvider("Key,English,German\r\nA,a1\r\nA,a2,A2\r\nB,b,B\r\nB,b3,B3\r\n", "German");
        Assert.Equal("A2", provider.GetLocalized("A"));
        Assert.Equal("B3", provider.GetLocalized("B"));
        Assert.Equal("German", provider.Language);
    }

    [Theory]
    [InlineData("Wait,\"Wait, please\",\"Bitte, warten\"", "Wait, please")]
    [InlineData("Say,\"He said \"\"go\"\"\" ,x", "He said \"go\"")]
    [InlineData("Raw,a \"quoted\" word,x", "a \"quoted\" word")]
    [InlineData("Open,\"half, open,x", "\"half")]          // unclosed quote: plain cells
    [InlineData("Tail,\"ab\"cd,x", "\"ab\"cd")]            // text after the closing quote: plain cell
    public void Quoted_cells_may_hold_commas(string row, string english)
    {
        var provider = new LocalizationProvider("Key,English,German\n" + row + "\n", "English");
        // The key is the text before the first comma, which works because no key in these rows is
        // quoted.
        Assert.Equal(english, provider.GetLocalized(row[..row.IndexOf(',')]));
    }

    [Fact]
    public void Quoted_cells_keep_the_columns_after_them()
    {
        // Split at every comma, this row would put the second half of the English text in the
        // German column.
        var provider = new LocalizationProvider("Key,English,German\nWait,\"Wait, please\",\"Bitte, warten\"\n", "German");
        Assert.Equal("Bitte, warten", provider.GetLocalized("Wait"));
    }

    [Fact]
    public void Localize_reads_the_provider_built_last()
    {
        _ = new LocalizationProvider(Table, "English");
        var german = new LocalizationProvider(Table, "German");
        Assert.Same(german, LocalizationProvider.Instance);
        Assert.Equal("Spielen", "Play".Localize());
        Assert.Equal("Level 5", "Level".Localize().SetParameters(5));

        // With becomeInstance false the French provider is built but the German one stays in place
        // for Localize.
        _ = new LocalizationProvider(Table, "French", becomeInstance: false);
        Assert.Same(german, LocalizationProvider.Instance);
    }

    [Theory]
    [InlineData("Level @n", 5, "Level 5")]
    [InlineData("@n of @n", 3, "3 of 3")]
    [InlineData("No placeholder", 5, "No placeholder")]
    public void SetParameters_fills_every_placeholder(string text, int value, string expected) =>
        Assert.Equal(expected, text.SetParameters(value));
}
