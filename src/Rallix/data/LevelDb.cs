using VuziRoru.Data;

namespace Rallix.Data;

/// <summary>The level catalogue asset ("LevelDb"), in play order.</summary>
public sealed class LevelDb : BaseDb<LevelData>;
