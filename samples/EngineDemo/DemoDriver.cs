/*
 * Start looks up the close camera, the flyer and the joystick once, and Update then works from
 * those references, skipping the part whose objects were not found.
 */
using Engine;

namespace EngineDemo;

/// <summary>Swaps the live virtual camera every few seconds and feeds the joystick to the flyer.</summary>
public sealed class DemoDriver : Behaviour
{
    private GameObject? close;
    private Orbit? flyer;
    private Joystick? stick;
    private float next = 2f;

    protected override void Start()
    {
        close = GameObject2("CM Close");
        flyer = FindFirstObjectByType<Orbit>();
        stick = FindFirstObjectByType<Joystick>();
    }

    private static GameObject? GameObject2(string name)
    {
        foreach (var v in SceneManager.GetActiveScene().GetRootGameObjects()) if (v.name == name) return v;
        return null;
    }

    protected override void Update()
    {
        if (flyer is not null && stick is not null) flyer.push = stick.Direction;
        if (close is null || Time.time < next) return;
        next = Time.time + 4f;
        // CM Close is built inactive, so the first toggle, at about 2 s, turns it on and the next,
        // 4 s later, turns it off.
        close.SetActive(!close.activeSelf);
    }
}
