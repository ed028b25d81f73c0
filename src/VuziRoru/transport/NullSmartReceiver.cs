namespace VuziRoru.Transport;

/// <summary>Ignores every connection event.</summary>
public sealed class NullSmartReceiver : SmartReceiverBase;
