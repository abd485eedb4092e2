using System.Collections;
using Microsoft.Extensions.DependencyInjection;

/// <summary>The end of an attempt: pays the reward, shows the popup and swaps in the reloaded scene on collect.</summary>
public class EndGameState : IState
{
    private readonly string uiResPath;
    private readonly AllServices services;

#pragma warning disable CS0067 // raised once the state is written
    public event EventHandler<StateBeginExitEventArgs>? OnBeginExit;
#pragma warning restore CS0067

    public EndGameState([FromKeyedServices("EndGameUIResPath")] string uiResPath, AllServices services)
    {
        this.uiResPath = uiResPath;
        this.services = services;
    }

    public void BeginEnter() => throw new NotImplementedException();
    public void EndEnter() => throw new NotImplementedException();
    public IEnumerator Execute() => throw new NotImplementedException();
    public void EndExit() => throw new NotImplementedException();

    public class Factory : PlaceholderFactory<EndGameState> { }
}
