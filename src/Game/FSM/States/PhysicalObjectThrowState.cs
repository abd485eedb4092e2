using System.Collections;
using Microsoft.Extensions.DependencyInjection;

/// <summary>Aiming: the item slides under the pointer; an upward flick throws it.</summary>
public class PhysicalObjectThrowState : IState, IPhysicalObjectControlState
{
    private readonly AllServices services;
    private readonly string uiResPath;
    private readonly PhysicalObjectFlyState.Factory physicalObjectFlyStateFactory;
    private readonly GameConfig gameConfig;
    private readonly Camera mainCamera;
    private IPhysicalObject? physicalObject;

#pragma warning disable CS0067 // raised once the state is written
    public event EventHandler<StateBeginExitEventArgs>? OnBeginExit;
#pragma warning restore CS0067

    public PhysicalObjectThrowState(AllServices services, [FromKeyedServices("ThrowStateUIResPath")] string uiResPath,
        PhysicalObjectFlyState.Factory physicalObjectFlyStateFactory, GameConfig gameConfig, Camera mainCamera)
    {
        this.services = services;
        this.uiResPath = uiResPath;
        this.physicalObjectFlyStateFactory = physicalObjectFlyStateFactory;
        this.gameConfig = gameConfig;
        this.mainCamera = mainCamera;
    }

    public void SetPhysicalObject(IPhysicalObject physicalObject) => this.physicalObject = physicalObject;

    public void BeginEnter() => throw new NotImplementedException();
    public void EndEnter() => throw new NotImplementedException();
    public IEnumerator Execute() => throw new NotImplementedException();
    public void EndExit() => throw new NotImplementedException();

    public class Factory : PhysicalObjectControlStateFactory<PhysicalObjectThrowState> { }
}
