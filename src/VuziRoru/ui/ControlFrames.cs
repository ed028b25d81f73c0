namespace VuziRoru.Ui;

/// <summary>Frame numbers the controls store.</summary>
internal static class ControlFrames
{
    /// <summary>A frame field that holds no event: later than every real frame.</summary>
    public const int Unset = int.MaxValue;
}
