namespace VuziRoru.Tools;

/// <summary>
/// A state of a <see cref="BaseContext{TInternalContext, TExternalContext, TDerivativeBaseState}"/>: it enters on its
/// first <see cref="Update"/>, then updates, and names its successor in <see cref="NextState"/>.
/// </summary>
public abstract class BaseState<TInternalContext, TExternalContext, TDerivativeBaseState>
    where TDerivativeBaseState : BaseState<TInternalContext, TExternalContext, TDerivativeBaseState>
{
    bool _initialized;

    /// <summary>The state to switch to at the end of the context's current update; null to stay.</summary>
    public TDerivativeBaseState? NextState { get; set; }

    /// <summary>Runs <see cref="InternalOnEnter"/> on the first call only, then <see cref="InternalUpdate"/>.</summary>
    public void Update(TExternalContext externalContext, TInternalContext internalContext)
    {
        if (!_initialized)
        {
            InternalOnEnter(externalContext, internalContext);
            _initialized = true;
        }
        InternalUpdate(externalContext, internalContext);
    }

    protected abstract void InternalOnEnter(TExternalContext externalContext, TInternalContext internalContext);

    protected abstract void InternalUpdate(TExternalContext externalContext, TInternalContext internalContext);
}
