using VuziRoru.Data;

namespace Rallix.Data;

/// <summary>The bike catalogue asset ("BikesDb"), in catalogue order.</summary>
public sealed class BikesDb : BaseDb<BikeSettings>;
