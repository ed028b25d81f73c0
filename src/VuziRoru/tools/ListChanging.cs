namespace VuziRoru.Tools;

/// <summary>One recorded change: an addition when <see cref="Add"/> is true, else a removal.</summary>
public readonly record struct ListChanging<T>(bool Add, T Item);
