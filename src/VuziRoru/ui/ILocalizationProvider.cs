namespace VuziRoru.Ui;

/// <summary>Marks a source of localised texts; the operations live on <see cref="LocalizationProvider"/>.</summary>
public interface ILocalizationProvider;
