/*
 * Turns each incident call straight into engine log text, keeping no state between calls. The
 * severity is fixed by the method, not by the numbers passed: late inputs, wrong confirmations and
 * rollbacks are errors, gaps and timing drifts are warnings, and a reused input is plain
 * information. The methods only report; where a message speaks of skipping, gap filling or sending
 * a full state, nothing here does it.
 */
using Engine.Diagnostics;

namespace VuziRoru.Net;

/// <summary>Writes each incident as one engine log line at a fixed level.</summary>
public sealed class ConsoleVisualLogger : IVisualLogger
{
    /// <summary>
    /// The two literals join into one format string, so the placeholders count across both.
    /// Arguments 4, 9, 120, 111 give an offset of 4, (9), render tick 120 and last state 111.
    /// </summary>
    public void ToManyFrameNeedToPredict(int serverInputApplyOffset, int count, int renderTick, int lastTick) =>
        Log.Error("[GameplayModel] Some input might late to server." + " Input apply offset is {0}, but ({1}). Render tick {2}. Last received state {3}",
            serverInputApplyOffset, count, renderTick, lastTick);

    public void WrongConfirmationComparing(int confirmedTick, int confirmAssociation) =>
        Log.Error("Wrong confirmation comparing. Received confirmed state: {0}, confirmAssociation {1}. Skipping.", confirmedTick, confirmAssociation);

    /// <summary>
    /// Each fragment is formatted on its own, so its placeholders restart at {0}. The finished
    /// pieces go in as arguments to a bare format, not as the format itself.
    /// </summary>
    public void Rollback(int confirmedTick, int confirmAssociation, int predictedTick, int stateWithPrediction, int lastPredictedInHistory, int checkCount) =>
        Log.Error("{0}{1}{2}",
            Format("[GameplayModel] Rollback. ReceivedConfirmedTick: {0}, ConfirmedStateFromHistory: {1}, ", confirmedTick, confirmAssociation),
            Format("PredictedTick: {0}, StateWithPrediction: {1}, ", predictedTick, stateWithPrediction),
            Format("LastPredictedInHistory{0}. Checking {1} states", lastPredictedInHistory, checkCount));

    public void PacketLoss(int gapTick) =>
        Log.Warning("[GameplayModel] Packet loss on Prediction. Gap on {0}. Gap filling", gapTick);

    public void PacketLossOnInterpolation(int gapTick) =>
        Log.Warning("[GameplayModel] Packet loss on Interpolation. State {0} was not received. Gap filling", gapTick);

    public void ServerInputApplyDelayCorrectionChanged(int newDelay) =>
        Log.Warning("[TimeCalculator] ServerInputApplyDelayCorrection has been changed to {0}", newDelay);

    public void SendCopyOfLastInput() => Log.Info("[InputStorage] Has no input. Return last input");

    public void InputIsLate(int inputTick, int currentTick) =>
        Log.Warning("[InputProcessorSystem] Tick from history ({0}) and current tick ({1}) are not a match. Possible input is late or lost.", inputTick, currentTick);

    public void CantMakeDiff(int cantFindTick, int tickInHistory) =>
        Log.Warning("[GameInstance] Can't find tick {0} in server history. {1} was found. Send full state.", cantFindTick, tickInHistory);

    public void CantReceiveDiff(int cantFindTick, int tickInHistory) =>
        Log.Warning("[GameInstance] Can't find tick {0} in client history. {1} was found. Send full state.", cantFindTick, tickInHistory);

    public void ServerIsLate(float nextUpdateTime, float timeSinceStartUp) =>
        Log.Warning("Server is late. Next update time is {0}, but real time since startup is {1}.", nextUpdateTime, timeSinceStartUp);

    /// <summary>
    /// State sizes and render updates produce no output; the empty bodies only satisfy the
    /// interface.
    /// </summary>
    public void LogReceivedGameStateSize(int size) { }
    public void RenderUpdate() { }

    /// <summary>
    /// The invariant culture keeps the rollback numbers formatted alike on machines with different
    /// regional settings.
    /// </summary>
    static string Format(string format, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
}
