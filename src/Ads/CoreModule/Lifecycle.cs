/*
 * Relays the application-wide notices through private handlers to this component's own events, but
 * only while it is enabled. Listeners therefore subscribe to the component and need not touch
 * Application.
 */
using Engine;

namespace Veltrum.Modules.CoreModule;

/// <summary>Turns the application's focus, pause and quit notices into events of a scene component.</summary>
public sealed class Lifecycle : Behaviour
{
    public event Action<bool>? onApplicationFocus;
    public event Action<bool>? onApplicationPause;
    public event Action? onApplicationQuit;

    protected override void OnEnable()
    {
        Application.focusChanged += HandleFocus;
        Application.pauseChanged += HandlePause;
        Application.quitting += HandleQuit;
    }

    /// <summary>
    /// Removes exactly what OnEnable added; without this, enabling again would relay each notice
    /// twice and Application would keep a reference to the component.
    /// </summary>
    protected override void OnDisable()
    {
        Application.focusChanged -= HandleFocus;
        Application.pauseChanged -= HandlePause;
        Application.quitting -= HandleQuit;
    }

    private void HandleFocus(bool hasFocus) => onApplicationFocus?.Invoke(hasFocus);
    private void HandlePause(bool paused) => onApplicationPause?.Invoke(paused);
    private void HandleQuit() => onApplicationQuit?.Invoke();
}
