/// <summary>
/// A moment of slow motion: the game's time scale drops at once, holds, then eases back to 1, all in real
/// time. Every timing of the attempt is kept in game time (the flight's delay before the replay, the
/// recording and its replayed tail), so slowing the clock stretches the moment for the eye and shifts none
/// of them. It only takes the clock when it runs at full speed and gives it back only while it still holds
/// it, so the first flight's tip, which stops the game, is never undone.
/// </summary>
public class SlowMotion : Behaviour
{
    public float scale = 0.3f;
    public float hold = 0.2f;
    public float easeOut = 0.3f;

    private float age;
    private float lastSet = -1f;

    /// <summary>Starts a slow-motion moment on an object of its own, which removes itself when the moment is over.</summary>
    public static SlowMotion? Play(float scale, float hold, float easeOut)
    {
        if (Time.timeScale != 1f) return null;
        var moment = new GameObject("Slow Motion").AddComponent<SlowMotion>();
        moment.scale = scale;
        moment.hold = hold;
        moment.easeOut = easeOut;
        moment.Set(scale);
        return moment;
    }

    protected override void Update()
    {
        // Someone else took the clock (the tip, a test): it is theirs now.
        if (Time.timeScale != lastSet) { lastSet = -1f; Destroy(gameObject); return; }
        age += Time.unscaledDeltaTime;
        if (age >= hold + easeOut)
        {
            Set(1f);
            lastSet = -1f;
            Destroy(gameObject);
            return;
        }
        var k = age <= hold || easeOut <= 0f ? 0f : (age - hold) / easeOut;
        Set(scale + (1f - scale) * k * k * (3f - 2f * k));
    }

    private void Set(float value)
    {
        Time.timeScale = value;
        lastSet = value;
    }

    /// <summary>Gone before its end (the scene reloads): the clock goes back to full speed if it still holds it.</summary>
    protected override void OnDisable()
    {
        if (lastSet >= 0f && Time.timeScale == lastSet) Time.timeScale = 1f;
        lastSet = -1f;
    }
}
