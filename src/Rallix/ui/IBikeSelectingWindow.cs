using Rallix.Data;
using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>The bike collection: icon strip and a turning 3D preview.</summary>
public interface IBikeSelectingWindow : IWindow
{
    /// <summary>True in the frame the unlock button was clicked; <paramref name="bikeId"/> is the bike in the preview.</summary>
    bool BuyBike(out string bikeId);
    /// <summary>True once per tap on a bike icon, with that bike's id; otherwise false and the empty id.</summary>
    bool GetSelection(out string bikeId);
    /// <summary>Shows <paramref name="bikeToShow"/> in the preview and refreshes the strip; only while the window is shown.</summary>
    void SetView(UserData userData, string bikeToShow);
    /// <summary>Turns the preview; called every frame by the updater.</summary>
    void UpdateRotation();
}
