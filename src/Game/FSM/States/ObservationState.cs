/*
 * Entering does all the work: EndEnter starts the camera tween and in the same call raises
 * OnBeginExit with the next state, so a listener must be subscribed before EndEnter runs.
 */
using System.Collections;

/// <summary>The camera rises above the player over one second while the game hands over to the menu.</summary>
public class ObservationState : IState
{
    private readonly MenuState.Factory menuStateFactory;
    private readonly AllServices services;

    public event EventHandler<StateBeginExitEventArgs>? OnBeginExit;

    /// <summary>
    /// Used for both the camera tween and the exit delay, so the two stay equal when it changes.
    /// </summary>
    public const float TransitionDuration = 1f;
    public const float OffsetY = 75.3f;

    public ObservationState(MenuState.Factory menuStateFactory, AllServices services)
    {
        this.menuStateFactory = menuStateFactory;
        this.services = services;
    }

    public void BeginEnter() { }

    public void EndEnter()
    {
        var camera = services.CameraService.GetCurrentCameraTransform();
        // The target is an absolute height read once: a player at Y 2 sends the camera to 77.3,
        // even if the player moves afterwards.
        camera.DOMoveY(Player.instance.GetTransform().position.Y + OffsetY, TransitionDuration);
        GoMenuState();
    }

    public IEnumerator Execute()
    {
        // Waits one frame and ends; the exit has already been requested by EndEnter and does not
        // depend on this routine.
        yield return null;
    }

    public void EndExit() { }

    private void GoMenuState()
    {
        var menu = menuStateFactory.Create();
        var transition = new DelayedTransition(TransitionDuration);
        Log.Info("Go menu");
        // With no subscriber, nothing is raised and the new menu state is dropped.
        OnBeginExit?.Invoke(this, new StateBeginExitEventArgs(menu, transition));
    }

    public class Factory : PlaceholderFactory<ObservationState> { }
}
