/*
 * Checks the localization table in the content folder for complete languages, well-formed rows,
 * unique keys and agreement with the English wording in UiTexts. The text is loaded once into
 * Table, and each test that looks up texts builds its own provider from it.
 */
using Engine.Diagnostics;
using Engine.Resources;
using Rallix.Ui;
using VuziRoru.Ui;

namespace Rallix.Tests.Ui;

// the providers here never become the shared instance: other tests' windows read it in parallel
public class LocalizationTableTests
{
    static readonly string Table = new ContentResources(Path.Combine(AppContext.BaseDirectory, "content")).LoadText(LocalizationProvider.ResourceName);

    /// <summary>
    /// Skips the header row and blank lines, such as the one after a final line break, and takes
    /// the first cell of each row as its key.
    /// </summary>
    static List<string> Keys() =>
        [.. Table.Split('\n').Skip(1).Where(l => l.Trim().Length > 0).Select(l => LocalizationProvider.SplitCells(l)[0])];

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("French")]
    [InlineData("Spanish")]
    public void Every_key_has_a_text_in_every_language(string language)
    {
        using var log = Log.Capture();
        var provider = new LocalizationProvider(Table, language, becomeInstance: false);
        Assert.Equal(language, provider.Language);
        foreach (var key in Keys())
            Assert.False(string.IsNullOrWhiteSpace(provider.GetLocalized(key)), $"{key} has no {language} text");
        // An error logged by the provider fails the test even when a text came back.
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Every_row_has_one_cell_per_column_and_keys_are_unique()
    {
        var lines = Table.Split('\n').Where(l => l.Trim().Length > 0).ToList();
        // The header row sets the width that each row must match.
        var columns = LocalizationProvider.SplitCells(lines[0]).Count;
        foreach (var line in lines) Assert.True(LocalizationProvider.SplitCells(line).Count == columns, $"'{line}' does not have {columns} cells");
        Assert.Equal(Keys().Count, Keys().Distinct().Count());
    }

    [Fact]
    public void Texts_with_commas_keep_them()
    {
        var provider = new LocalizationProvider(Table, "German", becomeInstance: false);
        // Splitting at each comma would cut this text off after "Nein".
        Assert.Equal("Nein, danke", provider.GetLocalized("NoThanks"));
    }

    [Fact]
    public void Every_window_text_is_in_the_table_with_its_English_wording()
    {
        var english = new LocalizationProvider(Table, "English", becomeInstance: false);
        // Goes one way only: a key that is in the table but not in UiTexts passes.
        foreach (var (key, text) in UiTexts.English) Assert.Equal(text, english.GetLocalized(key));
    }
}
