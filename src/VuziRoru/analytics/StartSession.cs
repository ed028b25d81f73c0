/*
 * Queued in the KindraAnalytics constructor, so it precedes every other message.
 */
namespace VuziRoru.Analytics;

public sealed class StartSession(User user, float time) : BaseAnalyticsData(user, AnalyticsMessageType.StartSession, time);
