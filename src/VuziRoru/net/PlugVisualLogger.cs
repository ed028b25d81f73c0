/*
 * Gives code that insists on a logger, such as TimeCalculator, whose constructor rejects null, an
 * object whose methods do nothing and keep no state, so calls may come in any order.
 */
namespace VuziRoru.Net;

/// <summary>Drops every incident.</summary>
public sealed class PlugVisualLogger : IVisualLogger
{
    public void ToManyFrameNeedToPredict(int serverInputApplyOffset, int count, int renderTick, int lastTick) { }
    public void WrongConfirmationComparing(int confirmedTick, int confirmAssociation) { }
    public void Rollback(int confirmedTick, int confirmAssociation, int predictedTick, int stateWithPrediction, int lastPredictedInHistory, int checkCount) { }
    public void PacketLoss(int gapTick) { }
    public void PacketLossOnInterpolation(int gapTick) { }
    /// <summary>
    /// TimeCalculator.Update calls this only when the rounded-up correction changes; newDelay is
    /// that correction alone, in ticks, without the base delay.
    /// </summary>
    public void ServerInputApplyDelayCorrectionChanged(int newDelay) { }
    public void SendCopyOfLastInput() { }
    public void InputIsLate(int inputTick, int currentTick) { }
    public void CantMakeDiff(int cantFindTick, int tickInHistory) { }
    public void CantReceiveDiff(int cantFindTick, int tickInHistory) { }
    public void ServerIsLate(float nextUpdateTime, float timeSinceStartUp) { }
    public void LogReceivedGameStateSize(int size) { }
    public void RenderUpdate() { }
}
