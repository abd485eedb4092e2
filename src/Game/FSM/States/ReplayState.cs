using System.Collections;
using Microsoft.Extensions.DependencyInjection;

/// <summary>The landing replayed: the last seconds of the flight, seen twice from two cameras.</summary>
public class ReplayState : IState, IPhysicalObjectControlState
{
    private readonly AllServices services;
    private readonly string uiResPath;
    private readonly EndGameState.Factory endGameStateFactory;
    private IPhysicalObject? physicalObject;

#pragma warning disable CS0067 // raised once the state is written
    public event EventHandler<StateBeginExitEventArgs>? OnBeginExit;
#pragma warning restore CS0067

    public ReplayState(AllServices services, [FromKeyedServices("ReplayStateUIResPath")] string uiResPath,
        EndGameState.Factory endGameStateFactory)
    {
        this.services = services;
        this.uiResPath = uiResPath;
        this.endGameStateFactory = endGameStateFactory;
    }

    public void SetPhysicalObject(IPhysicalObject physicalObject) => this.physicalObject = physicalObject;

    public void BeginEnter() => throw new NotImplementedException();
    public void EndEnter() => throw new NotImplementedException();
    public IEnumerator Execute() => throw new NotImplementedException();
    public void EndExit() => throw new NotImplementedException();

    public class Factory : PhysicalObjectControlStateFactory<ReplayState> { }
}
