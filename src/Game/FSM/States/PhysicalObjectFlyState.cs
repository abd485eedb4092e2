using System.Collections;
using Microsoft.Extensions.DependencyInjection;

/// <summary>The flight: the item falls into the city, steered by the joystick, counting hits until it lands.</summary>
public class PhysicalObjectFlyState : IState, IPhysicalObjectControlState
{
    private readonly AllServices services;
    private readonly string uiResPath;
    private readonly ReplayState.Factory replayStateFactory;
    private IPhysicalObject? physicalObject;

#pragma warning disable CS0067 // raised once the state is written
    public event EventHandler<StateBeginExitEventArgs>? OnBeginExit;
#pragma warning restore CS0067

    public PhysicalObjectFlyState(AllServices services, [FromKeyedServices("PhysicalObjectFlyStateUIResPath")] string uiResPath,
        ReplayState.Factory replayStateFactory)
    {
        this.services = services;
        this.uiResPath = uiResPath;
        this.replayStateFactory = replayStateFactory;
    }

    public void SetPhysicalObject(IPhysicalObject physicalObject) => this.physicalObject = physicalObject;

    public void BeginEnter() => throw new NotImplementedException();
    public void EndEnter() => throw new NotImplementedException();
    public IEnumerator Execute() => throw new NotImplementedException();
    public void EndExit() => throw new NotImplementedException();

    public class Factory : PhysicalObjectControlStateFactory<PhysicalObjectFlyState> { }
}
