/*
 * Separates noticing an incident from reporting it: callers pass raw ticks, counts and times, and
 * the implementation picks wording and severity or, like ConsoleVisualLogger for some calls,
 * ignores them.
 */
namespace VuziRoru.Net;

/// <summary>Where a networked simulation reports its timing and prediction incidents.</summary>
public interface IVisualLogger
{
    void ToManyFrameNeedToPredict(int serverInputApplyOffset, int count, int renderTick, int lastTick);
    void WrongConfirmationComparing(int confirmedTick, int confirmAssociation);
    void Rollback(int confirmedTick, int confirmAssociation, int predictedTick, int stateWithPrediction, int lastPredictedInHistory, int checkCount);
    void PacketLoss(int gapTick);
    void PacketLossOnInterpolation(int gapTick);
    void ServerInputApplyDelayCorrectionChanged(int newDelay);
    void SendCopyOfLastInput();
    void InputIsLate(int inputTick, int currentTick);
    /// <summary>
    /// The first argument is the tick looked for, the second the one history held instead.
    /// </summary>
    void CantMakeDiff(int cantFindTick, int tickInHistory);
    void CantReceiveDiff(int cantFindTick, int tickInHistory);
    void ServerIsLate(float nextUpdateTime, float timeSinceStartUp);
    void LogReceivedGameStateSize(int size);
    void RenderUpdate();
}
