using Engine.Scene;
using Engine.Ui;
using VuziRoru.Data;

namespace Rallix.Data;

/// <summary>One bike of the catalogue: its race and preview templates (built from its content entry) and its sprites.</summary>
public sealed class BikeSettings : IDefinition
{
    readonly string _id;

    public BikeSettings(string id, BikeEntry entry, ObjectTemplate template, ObjectTemplate previewTemplate)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        _id = id;
        Entry = entry ?? throw new ArgumentNullException(nameof(entry));
        Template = template ?? throw new ArgumentNullException(nameof(template));
        PreviewTemplate = previewTemplate ?? throw new ArgumentNullException(nameof(previewTemplate));
    }

    public string Id => _id;
    /// <summary>The bike placed in a race, for the player and for the bots.</summary>
    public ObjectTemplate Template { get; }
    /// <summary>The bike model shown in the rotating 3D previews.</summary>
    public ObjectTemplate PreviewTemplate { get; }
    /// <summary>The content entry the templates were built from (name, tuning, look).</summary>
    public BikeEntry Entry { get; }
    public string Name => Entry.Name;
    /// <summary>The bike's icon when owned; also the image that fills with progress on the result screen. Rendered from the model at start-up.</summary>
    public Sprite? Icon { get; set; }
    /// <summary>The icon of a bike not owned (its silhouette); also the unfilled background of the new-bike image.</summary>
    public Sprite? IconBackground { get; set; }
    /// <summary>The background behind the bike's preview.</summary>
    public Sprite? Background { get; set; }
}
