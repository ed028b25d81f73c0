using Engine.Diagnostics;

namespace VuziRoru.Tools;

/// <summary>Drives one current state and switches to the state it names, logging "[context] From a to b".</summary>
public abstract class BaseContext<TInternalContext, TExternalContext, TDerivativeBaseState>
    where TDerivativeBaseState : BaseState<TInternalContext, TExternalContext, TDerivativeBaseState>
{
    public TDerivativeBaseState? CurrentState { get; set; }

    /// <summary>Updates the current state, then makes its <c>NextState</c> current if it named one; the new state
    /// enters at the next update, and nothing more is called on the one left.</summary>
    /// <exception cref="InvalidOperationException">No current state is set.</exception>
    protected void Update(TExternalContext externalContext, TInternalContext context)
    {
        var state = CurrentState ?? throw new InvalidOperationException($"{GetType().Name} has no CurrentState; set one before the first update.");
        state.Update(externalContext, context);
        var next = state.NextState;
        if (next is null) return;
        Log.Info("[{0}] From {1} to {2}", typeof(TInternalContext).Name, state, next);
        CurrentState = next;
    }
}
