namespace Code.Infrastructure.ErrorHandler;

/// <summary>
/// Puts the game into its error state (the state machine's <c>Enter&lt;ErrorHappenedState&gt;()</c>). Called on the main
/// thread only.
/// </summary>
public interface IErrorStateSwitch
{
    void EnterErrorState();
}
