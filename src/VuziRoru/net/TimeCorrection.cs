namespace VuziRoru.Net;

public sealed partial class TimeCalculator
{
    /// <summary>The latest server sample not yet applied.</summary>
    /// <remarks><c>DeltaAfterUpdate</c>: how much of the current frame had passed when the sample arrived, in seconds.</remarks>
    public record struct TimeCorrection(bool FreshData, float ServerTime, float Ping, float DeltaAfterUpdate);
}
