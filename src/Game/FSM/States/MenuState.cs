using System.Collections;

/// <summary>
/// The menu between throws. For now it shows the player from camera 0 and waits; buying upgrades and
/// starting a throw come with the menu screen.
/// </summary>
public class MenuState : IState
{
    private readonly AllServices services;
    private readonly IPlayer player;
    private readonly Transform playerTransform;
    private readonly IPhysicalObject currentPhysicalObject;

    // The menu raises no request yet: the press that starts a throw comes with the menu screen.
    private EventHandler<StateBeginExitEventArgs>? onBeginExit;

    public event EventHandler<StateBeginExitEventArgs>? OnBeginExit
    {
        add => onBeginExit += value;
        remove => onBeginExit -= value;
    }

    public MenuState(AllServices services)
    {
        this.services = services;
        player = Player.instance;
        playerTransform = player.GetTransform();
        currentPhysicalObject = PhysicalObject.instance;
    }

    /// <summary>The item standing in front of the player, ready to be grabbed.</summary>
    public IPhysicalObject CurrentPhysicalObject => currentPhysicalObject;

    public void BeginEnter() { }

    public void EndEnter()
    {
        services.CameraService.LookAt(playerTransform);
        services.CameraService.Follow(playerTransform);
    }

    public IEnumerator Execute()
    {
        while (true) yield return null;
    }

    public void EndExit() { }

    public class Factory : PlaceholderFactory<MenuState> { }
}
