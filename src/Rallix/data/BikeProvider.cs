using Engine.Resources;
using VuziRoru.Data;

namespace Rallix.Data;

/// <summary>Lookups over the bike catalogue "BikesDb".</summary>
public sealed class BikeProvider : DataProvider<BikesDb, BikeSettings>
{
    public const string ResourceName = "BikesDb";

    public BikeProvider(IResources resources) : base(resources, ResourceName) { }

    /// <summary>The first bike in catalogue order without an entry in the record (an opened, unbought bike is not closed); null when none.</summary>
    public BikeSettings? GetNextClosedBike(UserData userData)
    {
        foreach (var bike in GetAllData())
            if (!userData.OpenedBikes.Exists(o => o.BikeId == bike.Id)) return bike;
        return null;
    }
}
